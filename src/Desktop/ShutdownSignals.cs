using System.Runtime.InteropServices;

namespace Desktop;

// SIGTERM and SIGINT (Ctrl+C) ask the app to end after the current frame, so it leaves through its
// normal teardown (scripts, assets, the in-process server and its database, the log) rather than
// being cut off.
public sealed class ShutdownSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private readonly CancellationTokenSource requested = new();
    private volatile string? signal;

    public ShutdownSignals()
    {
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle), PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle)];
    }

    // Set once a signal has asked the app to stop.
    public CancellationToken Token => requested.Token;

    // "SIGTERM" or "SIGINT" once one arrived.
    public string? Received => signal;

    private void Handle(PosixSignalContext context)
    {
        // The default would end the process at once; the frame loop ends it instead.
        context.Cancel = true;
        signal ??= context.Signal.ToString();
        try
        {
            requested.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        requested.Dispose();
    }
}
