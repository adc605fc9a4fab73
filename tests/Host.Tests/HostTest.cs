using Engine;
using Gui;
using TestSupport;

namespace Host.Tests;

// A fresh engine world with the host activity installed against a local server, and a recorder
// where the app's callback receiver would be.
public abstract class HostTest : IDisposable
{
    protected readonly HeadlessHost Headless = new(new HostOptions { ConsoleLog = false });
    protected readonly LogCapture Logs = new();
    protected readonly ManualTime ServerTime = new(new DateTimeOffset(2026, 5, 1, 8, 0, 0, TimeSpan.Zero));
    protected readonly PlatformServer Server;
    protected readonly HostActivity Activity;
    protected readonly CallbackRecorder Callbacks;

    // The signed-in user of the app, whose token the payment sheet pays with.
    protected const long UserId = 41;

    protected HostTest()
    {
        Server = new PlatformServer(ServerTime);
        GRoot.ResetInstance();
        var token = Server.SignIn(UserId);
        Activity = HostActivity.Install(new HostSettings { ServerUrl = Server.BaseUrl, SignedInUser = () => (UserId.ToString(), token) });
        var receiver = new GameObject(HostActivity.CallbackObject);
        Engine.Object.DontDestroyOnLoad(receiver);
        Callbacks = receiver.AddComponent<CallbackRecorder>();
    }

    public virtual void Dispose()
    {
        HostActivity.Uninstall();
        Analytics.Stop();
        GRoot.ResetInstance();
        Server.Dispose();
        Logs.Dispose();
        Headless.Dispose();
        GC.SuppressFinalize(this);
    }
}
