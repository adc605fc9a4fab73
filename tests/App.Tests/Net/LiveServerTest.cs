using Engine;
using LocalServer;
using Microsoft.Extensions.Logging;

namespace App.Tests.Net;

// The real local server on loopback, spoken to through the engine's HTTP client.
public abstract class LiveServerTest : IDisposable
{
    protected readonly LocalGameServer Server = new();
    protected readonly ServerLogLines ServerLog = new();
    protected readonly HeadlessHost Host = new(new HostOptions { ConsoleLog = false });
    protected readonly LogCapture Logs = new();

    protected LiveServerTest()
    {
        AppFacade.PurgeInstance();
        Server.Start(new LocalServerOptions { Logging = logging => logging.AddProvider(ServerLog) });
        NetSettings.ApiUrl = () => Server.ApiUrl;
        NetSettings.CdnWarnUrl = () => Server.CdnWarnUrl;
        NetSettings.ProbeUrl = Server.ProbeUrl;
    }

    protected static AppFacade Facade => AppFacade.GetInstance();

    protected bool Wait(Func<bool> condition) => Host.StepUntil(condition, maxFrames: 2000, timeoutSeconds: 20);

    public virtual void Dispose()
    {
        AppFacade.PurgeInstance();
        NetSettings.Reset();
        Server.Dispose();
        Logs.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
