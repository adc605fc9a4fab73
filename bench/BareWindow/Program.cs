using Raylib_cs;

namespace BareWindow;

// Opens a window of the app's size and flags, draws one frame, says so and closes.
public static class Program
{
    public const string DrawnLine = "Bare window: one frame drawn";

    public static void Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Learning world");
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawText("Learning world", 40, 40, 20, Color.White);
        Raylib.EndDrawing();
        Console.WriteLine(DrawnLine);
        Raylib.CloseWindow();
    }
}
