using Engine;
using Engine.EventSystems;
using Engine.Gestures;
using Gui;

// In namespace Desktop, not Desktop.Demos: that name is the demo registry's.
namespace Desktop;

// The input demo: a scrolling list on a panel beside a crate on the ground. A recorded replay scrolls
// the list with the wheel, drags the crate, pinches the view closer and drags the list; with --replay
// another file plays instead. Touches on the panel never reach the scene behind it.
[Demo("input")]
public sealed class InputDemo : IBoot
{
    public const string SceneName = "InputDemo";
    public const string PackageName = "InputDemo";
    public const int ItemCount = 16;

    // Where the replay presses to drag the crate, in window pixels of the demo's 1280x720 window.
    public static readonly Vector2 CrateOnScreen = new(880, 400);

    private bool booted;

    public InputReplay? Replay { get; set; }

    public static InputReplay RecordedReplay()
    {
        using var stream = typeof(InputDemo).Assembly.GetManifestResourceStream("input.replay")
            ?? throw new InvalidOperationException("The input demo's replay is missing from the program.");
        using var reader = new StreamReader(stream);
        return InputReplay.Parse(reader.ReadToEnd(), "input.replay");
    }

    public void Prepare(HostOptions options)
    {
        options.ScreenWidth = 1280;
        options.ScreenHeight = 720;
        options.InputReplay ??= Replay ?? RecordedReplay();
    }

    public void Boot()
    {
        booted = true;
        UIPackage.AddPackage(new MemoryPackageSource(InputDemoPackage.Files));
        SceneManager.RegisterScene(SceneName, _ => Build());
        SceneManager.LoadScene(SceneName);
    }

    private static void Build()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.62f, 0.82f, 0.96f);
        camera.transform.position = new Vector3(0f, 5f, -9f);
        camera.transform.LookAt(new Vector3(0.5f, 0f, 0f));
        camera.fieldOfView = 55f;

        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.name = "Ground";
        ground.transform.localScale = new Vector3(4f, 1f, 4f);
        ground.GetComponent<MeshRenderer>()!.material.color = new Color(0.5f, 0.78f, 0.4f);
        ground.layer = LayerMask.NameToLayer("Ignore Raycast");

        // The crate stands where the replay's drag begins.
        var crate = GameObject.CreatePrimitive(PrimitiveType.Cube);
        crate.name = "Crate";
        crate.GetComponent<MeshRenderer>()!.material.color = new Color(0.95f, 0.55f, 0.2f);
        var start = InputDemoControl.GroundPoint(camera, new Vector3(CrateOnScreen.x, Screen.height - CrateOnScreen.y, 0f)) ?? Vector3.zero;
        crate.transform.position = start + new Vector3(0f, 0.5f, 0f);

        var controller = new GameObject("Input Demo");
        controller.AddComponent<EventSystem>();
        controller.AddComponent<TouchGesture>();
        controller.AddComponent<InputDemoControl>();

        _ = Stage.Instance;
        var view = (GComponent)UIPackage.CreateObject(PackageName, "Main")!;
        GRoot.Instance.AddChild(view);
        var list = view.GetChild("list")!.AsList!;
        list.ItemRenderer = (i, item) => item.Text = $"第 {i + 1} 课";
        list.NumItems = ItemCount;
    }

    public void Dispose()
    {
        if (!booted) return;
        booted = false;
        GRoot.Instance.RemoveChildren(dispose: true);
        UIPackage.RemovePackage(PackageName);
    }
}
