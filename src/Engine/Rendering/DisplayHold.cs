using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

// Raylib does not stop when its window system fails to start: it goes on to set up GL through the
// previous window's unloaded functions and the process dies. An X server refuses connections for a
// moment while it resets after its last client leaves (Xvfb does so between two windows), so before a
// window opens we wait for the display and hold a connection of our own, which keeps the server from
// resetting until the window has its own.
internal sealed unsafe class DisplayHold : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);
    private readonly delegate* unmanaged<nint, int> close;
    private nint display;

    private DisplayHold(nint display, delegate* unmanaged<nint, int> close)
    {
        this.display = display;
        this.close = close;
    }

    // Null where there is no X display to wait for (other systems, or no X library).
    public static DisplayHold? Acquire()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return null;
        var openDisplay = (delegate* unmanaged<byte*, nint>)open;
        var waited = Stopwatch.StartNew();
        while (true)
        {
            var display = openDisplay(null);
            if (display != 0) return new DisplayHold(display, (delegate* unmanaged<nint, int>)close);
            if (waited.Elapsed > Patience)
                throw new InvalidOperationException($"The window could not be opened: display {Environment.GetEnvironmentVariable("DISPLAY")} does not answer.");
            Thread.Sleep(10);
        }
    }

    public void Dispose()
    {
        if (display == 0) return;
        close(display);
        display = 0;
    }
}
