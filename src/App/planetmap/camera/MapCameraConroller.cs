using Engine;

namespace PlanetMap;

// The map camera's origin: the point it looks at when the map opens (and when it is reset). Panning,
// zooming and turning come with the map camera itself.
public class MapCameraConroller : Behaviour
{
    public static readonly Vector3 ViewOffset = new(0f, 260f, -140f);

    private static readonly SceneSingleton<MapCameraConroller> instance = new("Camera Focus Point");

    public Vector3 OriginFocusPoint { get; private set; }

    public static MapCameraConroller GetInstance() => instance.Instance;

    public static void SetOriginFocusPoint(Vector3 point)
    {
        var controller = GetInstance();
        controller.OriginFocusPoint = point;
        controller.transform.position = point;
        if (Camera.main is not { } camera) return;
        camera.transform.position = point + ViewOffset;
        camera.transform.LookAt(point);
        camera.farClipPlane = Math.Max(camera.farClipPlane, 1000f);
    }
}
