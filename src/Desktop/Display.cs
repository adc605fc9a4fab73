using System.Runtime.InteropServices;

namespace Desktop;

// The window needs a display server; without one the window library crashes the process, so the
// program looks first and says what to do.
public static class Display
{
    public const string Needed =
        "The app needs a display to open its window: run it in a desktop session (or under xvfb-run), or pass --headless to run without a window.";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr OpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CloseDisplay(IntPtr display);

    // The message to show when there is no display to open a window on; null when there is one.
    public static string? Missing(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        var x11 = environment("DISPLAY");
        if (string.IsNullOrEmpty(x11)) return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) ? Needed : null;
        return Reachable() is false ? $"The display {x11} cannot be reached. {Needed}" : null;
    }

    // Whether an X connection opens ($DISPLAY); null when the X library is not there to ask.
    private static bool? Reachable()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
                return null;
            var display = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
