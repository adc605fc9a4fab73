using Engine;

namespace Gui;

/// <summary>
/// The toolkit's scene object "Stage": it survives scene loads, carries the UI's engine objects and, each
/// frame, keeps the root's screen size, feeds it the pointer and advances its transitions.
/// </summary>
public sealed class Stage : Behaviour
{
    public const string ObjectName = "Stage";

    private static readonly SceneSingleton<Stage> instance = new(ObjectName, survivesSceneLoads: true, stage =>
    {
        stage.gameObject.AddComponent<AudioSource>().playOnAwake = false;
        Engine.EventSystems.EventSystem.AddPointerTest(stage.overUI);
    });

    // The scene's event system asks this whether a point (pixels from the bottom-left) is on the UI.
    private readonly Func<Vector3, bool> overUI = p => GRoot.Instance.IsScreenPointOnUI(p.x, Screen.height - p.y);

    public static bool Exists => instance.Exists;

    /// <summary>The stage of the running engine world, made on first use.</summary>
    public static Stage Instance => instance.Instance;

    /// <summary>Whether the current touch is on the UI, so the scene behind leaves it alone.</summary>
    public static bool isTouchOnUI => GRoot.Instance.IsTouchOnUI;

    /// <summary>The volume of UI sounds (0 to 1); audio sources made for the UI take it too.</summary>
    public static float soundVolume
    {
        get => GRoot.Instance.SoundVolume;
        set => GRoot.Instance.SoundVolume = value;
    }

    /// <summary>Plays an engine clip once through the stage's audio source.</summary>
    public static void PlayOneShot(object clip, float volume)
    {
        if (clip is AudioClip audio && Instance.GetComponent<AudioSource>() is { } source) source.PlayOneShot(audio, volume);
    }

    protected override void Update()
    {
        var root = GRoot.Instance;
        root.SetScreenSize(Screen.width, Screen.height);
        if (GuiServices.Pointer is { } pointer)
        {
            var (x, y, down) = pointer.Read();
            root.ProcessPointer(x, y, down, pointer.ReadScroll());
            if (pointer.ReadTypedText() is { Length: > 0 } typed) root.ProcessText(typed);
            for (var i = pointer.ReadBackspaces(); i > 0; i--) root.ProcessBackspace();
        }
        root.Update(Time.unscaledDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (GuiServices.Painter is { } painter) GRoot.Instance.Render(painter);
    }

    protected override void OnDestroy() => Engine.EventSystems.EventSystem.RemovePointerTest(overUI);
}
