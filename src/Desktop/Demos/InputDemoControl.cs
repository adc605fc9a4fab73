using Engine;
using Engine.Gestures;
using Gui;

namespace Desktop;

// The scene side of the input demo: a drag that begins on an object moves it over the ground, a pinch
// brings the view closer or further, and the status line tells what happened. Gestures on the UI are left alone.
public sealed class InputDemoControl : Behaviour
{
    public const float MinFieldOfView = 30f;
    public const float MaxFieldOfView = 70f;
    public const float FieldOfViewPerPixel = 0.1f;

    private Transform? held;
    private Vector3 grabOffset;

    public int Drags { get; private set; }

    protected override void Awake()
    {
        var gestures = GetComponent<TouchGesture>()!;
        gestures.On_TouchStart += Grab;
        gestures.On_Drag += Drag;
        gestures.On_TouchUp += _ => held = null;
        gestures.On_PinchIn += g => Zoom(g, +1);
        gestures.On_PinchOut += g => Zoom(g, -1);
    }

    // Where the camera's ray through a screen point (pixels from the bottom-left) meets the ground y = 0.
    public static Vector3? GroundPoint(Camera camera, Vector3 screenPoint)
    {
        var ray = camera.ScreenPointToRay(screenPoint);
        if (MathF.Abs(ray.direction.y) < 1e-5f) return null;
        var t = -ray.origin.y / ray.direction.y;
        return t > 0 ? ray.origin + ray.direction * t : null;
    }

    private void Grab(Gesture g)
    {
        held = null;
        if (g.isOverGui || Camera.main is not { } camera) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(g.position), out var hit) || hit.transform is not { } picked) return;
        if (GroundPoint(camera, g.position) is not { } ground) return;
        held = picked;
        grabOffset = picked.position - ground;
    }

    private void Drag(Gesture g)
    {
        if (held is null || !held || Camera.main is not { } camera || GroundPoint(camera, g.position) is not { } ground) return;
        held.position = ground + grabOffset;
        Drags++;
    }

    private static void Zoom(Gesture g, int direction)
    {
        if (g.isOverGui || Camera.main is not { } camera) return;
        camera.fieldOfView = Math.Clamp(camera.fieldOfView + direction * g.deltaPinch * FieldOfViewPerPixel, MinFieldOfView, MaxFieldOfView);
    }

    protected override void LateUpdate()
    {
        if (GRoot.Instance.NumChildren == 0 || GRoot.Instance.GetChildAt(0) is not GComponent view) return;
        if (view.GetChild("status") is not GTextField status || view.GetChild("list") is not GList { ScrollPane: { } pane }) return;
        var fov = Camera.main?.fieldOfView ?? 0;
        status.SetVar("pos", ((int)pane.PosY).ToString(System.Globalization.CultureInfo.InvariantCulture))
            .SetVar("fov", ((int)MathF.Round(fov)).ToString(System.Globalization.CultureInfo.InvariantCulture))
            .FlushVars();
    }
}
