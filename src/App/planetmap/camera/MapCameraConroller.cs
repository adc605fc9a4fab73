using AppFramework.Lua;
using Engine;
using Engine.Gestures;

namespace PlanetMap;

// The map's camera: an orthographic main camera orbiting a focus point on the ground at a fixed
// distance and slant. Pinching zooms, dragging with two fingers (the right button) pans, the screen's
// buttons turn the view by quarter turns and bring it back to the start.
[NoHotfix]
public class MapCameraConroller : Behaviour
{
    public const float OriginOrthographicSize = 90f;
    public const float MinOrthographicSize = 60f;
    public const float MaxOrthographicSize = 90f;
    public const float ResettingDuration = 1f;
    public const float FocusRange = 50f;
    public const string FocusPointName = "Camera Focus Point";
    public static readonly Vector2 OriginRotation = new(45f, 30f);

    private static MapCameraConroller? instance;

    public SimpleRpgCamera rpgCamera = null!;
    public Transform cameraFocusPoint = null!;
    public Vector3 originFocusPoint;
    public bool resetting;
    public float resettingTime;
    public Vector3 mouseClickPos;
    public Vector3 mouseCurrentPos;

    private Camera cam = null!;
    private TouchGesture gestures = null!;

    // The live controller, or a new one on the main camera; none when the scene has no main camera.
    public static MapCameraConroller? GetInstance()
    {
        if (instance != null) return instance;
        if (Camera.main is not { } main)
        {
            Debug.LogError("@@@PlanetMap: the map camera needs a main camera in the scene.");
            return null;
        }
        return main.gameObject.AddComponent<MapCameraConroller>();
    }

    // The live controller, or none; never makes one.
    public static MapCameraConroller? Current => instance != null ? instance : null;

    protected override void Awake()
    {
        instance = this;
        cam = GetComponent<Camera>()!;
        rpgCamera = GetComponent<SimpleRpgCamera>() ?? gameObject.AddComponent<SimpleRpgCamera>();
        cameraFocusPoint = new GameObject(FocusPointName).transform;
        gestures = GetComponent<TouchGesture>() ?? gameObject.AddComponent<TouchGesture>();
        // Written at creation, so the orbit camera's own start already takes the map's view.
        cam.orthographicSize = OriginOrthographicSize;
        cam.cullingMask |= LayerMask.GetMask("Terrain", "PlanetObject");
        rpgCamera.target = cameraFocusPoint;
        rpgCamera.targetOffset = new Vector2(0f, 6f);
        rpgCamera.originRotation = OriginRotation;
        rpgCamera.minDistance = 500f;
        rpgCamera.maxDistance = 500f;
        rpgCamera.minAngle = 5f;
        rpgCamera.allowRotation = false;
        rpgCamera.returnSmoothing = 6f;
    }

    protected override void OnEnable()
    {
        gestures.On_PinchIn += On_PinchIn;
        gestures.On_PinchOut += On_PinchOut;
    }

    protected override void OnDisable()
    {
        gestures.On_PinchIn -= On_PinchIn;
        gestures.On_PinchOut -= On_PinchOut;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void SetOriginFocusPoint(Vector3 pos)
    {
        originFocusPoint = pos;
        cameraFocusPoint.position = pos;
    }

    public void RotateLeft() => rpgCamera.originRotation.x += 90f;

    public void RotateRight() => rpgCamera.originRotation.x -= 90f;

    // Back to the start view: the heading to the nearest start angle (at most half a turn away, the
    // turns made before kept), and zoom and focus within a second.
    public void Reset()
    {
        var turns = MathF.Round(rpgCamera.originRotation.x / 360f, MidpointRounding.ToEven);
        rpgCamera.originRotation.x = 360f * turns + OriginRotation.x;
        resetting = true;
        resettingTime = 0f;
        // A pan held into the reset starts afresh after it, rather than jumping by its old anchor.
        mouseClickPos = Vector3.zero;
    }

    public void On_PinchIn(Gesture gesture) => Pinch(gesture, Time.deltaTime * gesture.deltaPinch);

    public void On_PinchOut(Gesture gesture) => Pinch(gesture, -Time.deltaTime * gesture.deltaPinch);

    // A pinch on a panel belongs to the panel.
    private void Pinch(Gesture gesture, float change)
    {
        if (resetting || gesture.isOverGui) return;
        cam.orthographicSize = Mathf.Clamp(cam.orthographicSize + change, MinOrthographicSize, MaxOrthographicSize);
    }

    protected override void Update()
    {
        if (resetting)
        {
            StepReset(Time.deltaTime);
            return;
        }
        if (Input.GetMouseButton(1)) Pan();
        if (Input.GetMouseButtonUp(1)) mouseClickPos = Vector3.zero;
    }

    private void StepReset(float step)
    {
        resettingTime += step;
        cam.orthographicSize = Mathf.Lerp(cam.orthographicSize, OriginOrthographicSize, resettingTime);
        cameraFocusPoint.position = Vector3.Lerp(cameraFocusPoint.position, originFocusPoint, resettingTime);
        if (resettingTime < ResettingDuration) return;
        cam.orthographicSize = OriginOrthographicSize;
        cameraFocusPoint.position = originFocusPoint;
        resetting = false;
        resettingTime = 0f;
    }

    private void Pan()
    {
        var p = Input.mousePosition;
        if (p.x < 0 || p.y < 0 || p.x > Screen.width || p.y > Screen.height) return;
        var anchored = mouseClickPos != Vector3.zero;
        // A drag that begins on a panel never moves the map.
        if (!anchored && MapInput.PointerOverUI) return;
        if (GroundPoint(cam.ScreenPointToRay(p)) is not { } ground) return;
        if (!anchored)
        {
            mouseClickPos = ground;
            return;
        }
        mouseCurrentPos = ground;
        var focus = cameraFocusPoint.position + (mouseClickPos - ground);
        cameraFocusPoint.position = new Vector3(
            Mathf.Clamp(focus.x, -FocusRange, 2f * originFocusPoint.x + FocusRange),
            0f,
            Mathf.Clamp(focus.z, -FocusRange, 2f * originFocusPoint.z + FocusRange));
    }

    // Where the ray meets the ground plane y = 0, if it does (ahead of its origin).
    private static Vector3? GroundPoint(Ray ray)
    {
        if (MathF.Abs(ray.direction.y) < 1e-6f) return null;
        var t = -ray.origin.y / ray.direction.y;
        return t >= 0f ? ray.origin + ray.direction * t : null;
    }
}
