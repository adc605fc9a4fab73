using Rl = Raylib_cs;

namespace Engine.Rendering;

internal static class RaylibLog
{
    private static bool quiet;

    // Raylib reports every loaded texture and buffer; only its warnings matter to us.
    public static void Quiet()
    {
        if (quiet) return;
        quiet = true;
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
    }
}
