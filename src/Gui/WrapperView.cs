using Engine;

namespace Gui;

// The camera that shows a wrapper's object, and the texture it draws into (freed with the camera's object).
internal sealed class WrapperView : Behaviour
{
    // Ahead of the content along the view: the content may sit up to this far behind the graph.
    public const float Distance = 5000f;

    public Camera? View { get; private set; }
    public RenderTexture? Target { get; private set; }

    protected override void Awake()
    {
        View = gameObject.AddComponent<Camera>();
        View.orthographic = true;
        View.clearFlags = CameraClearFlags.SolidColor;
        View.backgroundColor = Engine.Color.clear;
        View.nearClipPlane = 0.3f;
        View.farClipPlane = Distance * 2;
        transform.localPosition = new Engine.Vector3(0, 0, -Distance);
    }

    // The camera draws only in frames whose UI pass showed the graph (a hidden graph costs nothing).
    protected override void Update()
    {
        if (View is not null) View.enabled = false;
    }

    // The target at the graph's pixel size; a new one when the size changes.
    private RenderTexture Fit(int width, int height)
    {
        if (Target is { } t && t && t.width == width && t.height == height) return t;
        if (Target is not null) Destroy(Target);
        Target = new RenderTexture(width, height) { name = "GoWrapper" };
        View!.targetTexture = Target;
        return Target;
    }

    public RenderTexture Show(int width, int height)
    {
        View!.enabled = true;
        return Fit(width, height);
    }

    protected override void OnDestroy()
    {
        if (Target is not null) Destroy(Target);
        Target = null;
    }
}
