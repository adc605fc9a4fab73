using Engine;

// A start-up step that throws must not leave a blank window: the error is logged and a plain
// screen with the error's first line stays up instead.
public class StartupFailure : Behaviour
{
    public const string ObjectName = "StartupError";
    public const string Title = "应用启动失败";

    public string Message { get; private set; } = "";
    public string Heading { get; private set; } = Title;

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

    public static void Show(Exception error) => Show(FirstLine(error));

    public static void Show(string message, string heading = Title) =>
        new GameObject(ObjectName).AddComponent<StartupFailure>(screen =>
        {
            screen.Message = message;
            screen.Heading = heading;
        });

    // Drawn over everything on the screen layer, every frame while the object lives.
    protected override void LateUpdate()
    {
        const int order = 10_000;
        Draw2D.Rect(new Rect(0f, 0f, Screen.width, Screen.height), new Color(0.12f, 0.12f, 0.14f), order);
        if (Font.Default is not { } font) return;
        Draw2D.Text(font, Heading, new Vector2(48f, 48f), 40f, Color.white, order + 1);
        Draw2D.Text(font, Message, new Vector2(48f, 112f), 28f, new Color(1f, 0.75f, 0.7f), order + 1);
    }

    public static string FirstLine(Exception error)
    {
        var line = error.Message.Split('\n', 2)[0].Trim();
        return line.Length > 0 ? line : error.GetType().Name;
    }
}
