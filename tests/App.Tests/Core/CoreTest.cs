using Engine;

namespace App.Tests.Core;

// Each test starts and ends without a facade and with an empty journal.
public abstract class CoreTest : IDisposable
{
    protected readonly LogCapture Logs = new();

    protected CoreTest()
    {
        AppFacade.PurgeInstance();
        Journal.Clear();
        Logs.Clear();
    }

    protected static AppFacade Facade => AppFacade.GetInstance();

    protected IEnumerable<string> Lines(LogType type) => Logs.Messages(type);

    public virtual void Dispose()
    {
        AppFacade.PurgeInstance();
        Logs.Dispose();
        GC.SuppressFinalize(this);
    }
}
