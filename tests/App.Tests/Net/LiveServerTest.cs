/*
 * Gives each test a running local server, an app world pointed at it and a host that steps frames.
 * Derived constructors run after this one, so they can send requests at once.
 */
using Engine;
using LocalServer;
using Microsoft.Extensions.Logging;

namespace App.Tests.Net;

// The real local server on loopback, spoken to through the engine's HTTP client.
public abstract class LiveServerTest : IDisposable
{
    protected readonly AppWorld World = new();
    protected readonly LocalGameServer Server = new();
    protected readonly ServerLogLines ServerLog = new();
    protected readonly HeadlessHost Host = new(new HostOptions { ConsoleLog = false });
    protected readonly LogCapture Logs = new();

    protected LiveServerTest()
    {
        Server.Start(new LocalServerOptions { Logging = logging => logging.AddProvider(ServerLog) });
        // ApiUrl and CdnWarnUrl are read at each call, but ProbeUrl is copied here, so Start must
        // come first.
        World.Services.ApiUrl = () => Server.ApiUrl;
        World.Services.CdnWarnUrl = () => Server.CdnWarnUrl;
        World.Services.ProbeUrl = Server.ProbeUrl;
    }

    protected static AppFacade Facade => AppFacade.GetInstance();

    /// <summary>
    /// Returns false when the frames or the time run out, so callers have to assert the result.
    /// </summary>
    protected bool Wait(Func<bool> condition) => Host.StepUntil(condition, maxFrames: 2000, timeoutSeconds: 20);

    public virtual void Dispose()
    {
        World.Dispose();
        Server.Dispose();
        Logs.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
