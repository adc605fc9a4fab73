namespace Engine;

// Looks along its object's forward (+Z). Screen points are pixels from the bottom-left corner; the z of a
// screen point is the distance in front of the camera. orthographicSize is half the view's height.
public sealed class Camera : Behaviour
{
    public float fieldOfView { get; set; } = 60f;
    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 5f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    // Skybox draws the active scene's sky material behind everything, or the background colour without one.
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public int cullingMask { get; set; } = -1;
    public float depth { get; set; }
    public RenderTexture? targetTexture { get; set; }

    // When set, the camera draws only this object and its children, and no other camera draws them
    // (a scene object shown inside the UI through its own camera).
    public Transform? drawOnly { get; set; }

    private Rect viewport = new(0, 0, 1, 1);

    // The part of the screen (or target) the camera draws into, normalized from the bottom-left corner:
    // (0, 0, 1, 1) is all of it. Kept inside the screen, as a camera cannot draw outside it.
    public Rect rect
    {
        get => viewport;
        set
        {
            var x = Math.Clamp(value.x, 0f, 1f);
            var y = Math.Clamp(value.y, 0f, 1f);
            viewport = new Rect(x, y, Math.Clamp(value.xMax, x, 1f) - x, Math.Clamp(value.yMax, y, 1f) - y);
        }
    }

    // rect in pixels of the screen or target.
    public Rect pixelRect
    {
        get
        {
            float w = targetTexture?.width ?? Screen.width, h = targetTexture?.height ?? Screen.height;
            return new Rect(viewport.x * w, viewport.y * h, viewport.width * w, viewport.height * h);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);
    public float aspect => pixelRect is { height: > 0 } r ? r.width / r.height : 1f;

    // The first live camera tagged "MainCamera".
    public static Camera? main => World.Current.Cameras.FirstOrDefault(c => c.isActiveAndEnabled && c.CompareTag("MainCamera"));

    public static Camera[] allCameras => World.Current.Cameras.Where(c => c.isActiveAndEnabled).ToArray();

    public static int allCamerasCount => allCameras.Length;

    internal override void OnAttached() => World.Current.Cameras.Add(this);
    internal override void OnDetached() => World.Current.Cameras.Remove(this);

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    private float HalfHeightAt(float distance) =>
        orthographic ? orthographicSize : MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) * distance;

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var t = transform;
        var sx = viewport.x * 2f - 1f;
        var sy = viewport.y * 2f - 1f;
        if (orthographic)
        {
            var local = new Vector3(sx * orthographicSize * aspect, sy * orthographicSize, nearClipPlane);
            return new Ray(t.position + t.rotation * local, t.forward);
        }
        var dir = new Vector3(sx * HalfHeightAt(1f) * aspect, sy * HalfHeightAt(1f), 1f);
        var world = t.rotation * dir;
        return new Ray(t.position + world * nearClipPlane, world);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    // Viewport points count across the camera's own rect, screen points across the whole screen.
    public Vector3 ScreenToViewportPoint(Vector3 p)
    {
        var r = pixelRect;
        return new Vector3((p.x - r.x) / r.width, (p.y - r.y) / r.height, p.z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = pixelRect;
        return new Vector3(r.x + v.x * r.width, r.y + v.y * r.height, v.z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var sx = viewport.x * 2f - 1f;
        var sy = viewport.y * 2f - 1f;
        var h = HalfHeightAt(viewport.z);
        return transform.TransformPointUnscaled(new Vector3(sx * h * aspect, sy * h, viewport.z));
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Quaternion.Inverse(transform.rotation) * (world - transform.position);
        var h = HalfHeightAt(local.z);
        if (h == 0f) return new Vector3(0.5f, 0.5f, local.z);
        return new Vector3((local.x / (h * aspect) + 1f) * 0.5f, (local.y / h + 1f) * 0.5f, local.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));
}
