/*
 * Boots the app to its home screen before a store test's body runs and supplies the recorder, log
 * access and stepping helpers the tests share. xUnit creates a new instance per test, so the run,
 * data folder and recorded list are not carried from one test to the next.
 */
using Engine;
using Store;

namespace EndToEnd.Store;

// One app run per test, as the desktop program starts it (local server, sign-in, home screen), with
// the store's notifications recorded and the log captured.
public abstract class StoreTest : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("endtoend-store-").FullName;
    protected readonly LogCapture Logs = new();
    protected readonly AppRun Run;
    protected readonly StoreRecorder Seen = new(StoreNoti.BuyItem, StoreNoti.NetworkRequest_BuyCode, StoreNoti.StoreAction,
        StoreNoti.Store_Mediator_closed, StoreNoti.BuyItem_Suc, StoreNoti.NetworkRespone_BuyItem_Suc, StoreNoti.NetworkRespone_BuyItem_Fail,
        StoreNoti.PaymentCodeOpen, StoreNoti.NetworkRespone_VerifyRestore_Suc, StoreNoti.NetworkRespone_VerifyRestore_Fail, StoreNoti.UpdateVipState);

    protected StoreTest()
    {
        // The field initialisers have run by now, so the data folder exists and the log capture
        // already covers start-up.
        Run = new AppRun(data);
        Run.ShowsHome();
        AppFacade.GetInstance().RegisterMediator(Seen);
    }

    protected ServerProxy Proxy => AppFacade.GetInstance().RetrieveProxy<ServerProxy>()!;

    protected IEnumerable<string> Lines => Logs.Entries.Select(e => e.Message);

    protected bool Logged(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    protected void OpenShown()
    {
        StoreScreen.OpenThroughGate(pass: true);
        // Returns once the page is ready, has slid in and the loading overlay is gone; otherwise
        // the test fails here, not at a later lookup.
        Assert.True(Run.StepUntil(() => StoreScreen.Shown), "the store page was not shown");
    }

    protected void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) Run.Host.Step();
    }

    // Steps until this many seconds of game time have passed.
    protected void Wait(double seconds)
    {
        var end = Time.timeAsDouble + seconds;
        Assert.True(Run.StepUntil(() => Time.timeAsDouble >= end, 60));
    }

    public virtual void Dispose()
    {
        // The run ends first because it works in the data folder, which is deleted last.
        Run.Dispose();
        Logs.Dispose();
        SharedContent.TryDelete(data);
        GC.SuppressFinalize(this);
    }
}
