using Engine;
using Google.Protobuf;
using Mvc;

namespace App.Tests.Net;

// A fresh engine world and facade with the network system registered over a scripted transport.
public abstract class NetTest : IDisposable
{
    protected const string ApiUrl = "http://127.0.0.1:9/quelvaneApp";

    protected readonly AppWorld World = new();
    protected readonly HeadlessHost Host = new(new HostOptions { ConsoleLog = false });
    protected readonly LogCapture Logs = new();
    protected readonly ScriptedTransport Transport = new();
    protected readonly List<(string Name, object? Body)> Notifications = [];

    protected NetTest()
    {
        World.Services.Transport = Transport;
        World.Services.ApiUrl = () => ApiUrl;
        Facade.RegisterSystem<NetworkSystem>();
    }

    protected static AppFacade Facade => AppFacade.GetInstance();

    protected static ServerProxy Proxy => Facade.RetrieveProxy<ServerProxy>()!;

    // Records every notification of that name, body included, in order.
    protected void Tap(string name) =>
        Facade.RegisterCommand(name, "Tap." + name, () => new Recorder(n => Notifications.Add((n.Name, n.Body))));

    protected RawServerRequest Raw(int op, IMessage? message = null) => Proxy.RawRequest(op, message?.ToByteArray() ?? []);

    protected void Frames(int count = 1) => Host.Step(count);

    // Steps frames until the condition holds; the scripted transport never makes the host wait.
    protected bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Host.Step();
        return condition();
    }

    public virtual void Dispose()
    {
        World.Dispose();
        Logs.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    private sealed class Recorder(Action<INotification> record) : BaseCommand
    {
        public override void Execute(INotification notification) => record(notification);
    }
}
