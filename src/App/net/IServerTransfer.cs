// One HTTP exchange in flight; the sender looks at it once per frame.
public interface IServerTransfer : IDisposable
{
    TransferOutcome Outcome { get; }

    string? Error { get; }

    byte[]? Body { get; }
}
