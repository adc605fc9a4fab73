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
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public int cullingMask { get; set; } = -1;
    public float depth { get; set; }
    public RenderTexture? targetTexture { get; set; }

    public int pixelWidth => targetTexture?.width ?? Screen.width;
    public int pixelHeight => targetTexture?.height ?? Screen.height;
    public float aspect => pixelHeight == 0 ? 1f : (float)pixelWidth / pixelHeight;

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

    public Vector3 ScreenToViewportPoint(Vector3 p) => new(p.x / pixelWidth, p.y / pixelHeight, p.z);
    public Vector3 ViewportToScreenPoint(Vector3 v) => new(v.x * pixelWidth, v.y * pixelHeight, v.z);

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
