using AppFramework.Lua;
using Engine;

// The one black background camera that every course scene shares: the first made survives scene
// loads; any later one removes its own object. It draws first and no layer, so the others draw over it.
[LuaOpen]
public class MainBackgroundCamera : Behaviour
{
    public const float BackgroundDepth = -100;

    private static readonly SceneSingleton<MainBackgroundCamera> holder = new("MainBackgroundCamera", survivesSceneLoads: true);

    public static MainBackgroundCamera? Instance => holder.Current;

    protected override void Awake() => holder.Claim(this);

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this)) return;
        var camera = GetComponent<Camera>() ?? gameObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        camera.cullingMask = 0;
        camera.depth = BackgroundDepth;
    }
}
