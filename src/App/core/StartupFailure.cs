using Engine;

// A start-up step that throws must not leave a blank window: the error is logged and a plain
// screen with the error's first line stays up instead.
public class StartupFailure : Behaviour
{
    public const string ObjectName = "StartupError";

    public string Message { get; private set; } = "";

    // Runs one start-up step; false when it threw.
    public static bool Guard(Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("Start-up failed: " + e);
            Show(e);
            return false;
        }
    }

    public static void Show(Exception error) =>
        new GameObject(ObjectName).AddComponent<StartupFailure>(screen => screen.Message = FirstLine(error));

    public static string FirstLine(Exception error)
    {
        var line = error.Message.Split('\n', 2)[0].Trim();
        return line.Length > 0 ? line : error.GetType().Name;
    }
}
