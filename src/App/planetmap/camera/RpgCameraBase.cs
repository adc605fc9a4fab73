using AppFramework.Lua;
using Engine;

namespace PlanetMap;

// What the two orbit cameras share: the settings, the zoom clamp, the easing back to the origin, the
// collision and the placement. Each variant brings its own zoom and rotation input.
[NoHotfix]
public abstract class RpgCameraBase : Behaviour
{
    // Cameras keep this gap in front of a blocker and behind the pivot.
    protected const float CollisionGap = 0.2f;
    private const float RecoveredWithin = 1e-3f;

    public Transform? target;
    public LayerMask collisionLayers;
    public CameraCollisionStyle collisionStyle = CameraCollisionStyle.RPG;
    public float collisionAlpha = 0.15f;
    public float collisionFadeSpeed = 10f;
    public bool allowRotation = true;
    public bool lockCursor = true;
    public bool invertX;
    public bool invertY;
    public bool stayBehindTarget;
    public Vector2 targetOffset;
    public bool rotateObjects = true;
    public List<Transform> objectsToRotate = [];
    public bool fadeObjects = true;
    public float fadeDistance = 1.5f;
    public List<MeshRenderer> objectsToFade = [];
    public Vector2 originRotation;
    public bool returnToOrigin = true;
    public float returnSmoothing = 3f;
    public float distance = 5f;
    public float minDistance;
    public float maxDistance = 10f;
    public Vector2 sensitivity = new(3f, 3f);
    public float zoomSpeed = 1f;
    public float zoomSmoothing = 16f;
    public float minAngle = -90f;
    public float maxAngle = 90f;

    protected float _wanted_distance;
    protected Quaternion _rotation = Quaternion.identity;
    protected Vector2 _input_rotation;
    protected List<Material> _faded_mats = [];
    protected List<Material> _current_faded_mats = [];
    protected bool _controllable = true;
    protected Transform? _t;

    public bool Controllable
    {
        get => _controllable;
        set => _controllable = value;
    }

    // The distance aimed at, and the heading and slant in use (x heading, y slant, degrees).
    public float WantedDistance => _wanted_distance;
    public Vector2 InputRotation => _input_rotation;

    protected override void Start()
    {
        _t = transform;
        _wanted_distance = distance;
        _input_rotation = originRotation;
        if (target == null) Debug.LogWarning($"{GetType().Name} on {gameObject.name}: no initial target is set.");
    }

    protected override void FixedUpdate()
    {
        if (target == null || _t == null) return;
        if (_controllable) ZoomInput();
        _wanted_distance = Mathf.Clamp(_wanted_distance, minDistance, maxDistance);
        Rotate();
        var step = Time.deltaTime;
        distance = Mathf.Clamp(Mathf.Lerp(distance, _wanted_distance, step * zoomSmoothing), minDistance, maxDistance);
        if (collisionStyle == CameraCollisionStyle.TopDown) FadeBlockers(step);
        else PullInFrontOfBlocker();
        _t.position = target.position + _rotation * new Vector3(targetOffset.x, 0f, -distance) + new Vector3(0f, targetOffset.y, 0f);
        _t.rotation = _rotation;
    }

    protected override void Update()
    {
        if (target != null && objectsToFade.Count > 0)
        {
            var alpha = fadeObjects ? Mathf.Clamp(distance - fadeDistance, 0f, 1f) : 1f;
            foreach (var r in objectsToFade)
                if (r != null) SetAlpha(r.material, alpha);
        }
        if (collisionStyle == CameraCollisionStyle.TopDown) RecoverFaded(Time.deltaTime);
    }

    protected abstract void ZoomInput();

    // Picks the case of the rotation step (input, return or hold) and applies it.
    protected abstract void Rotate();

    // The wanted camera position the collision line ends at.
    protected abstract Vector3 WantedPosition();

    // One step of rotation input: heading from dx, slant from dy; with keepView the origin follows.
    protected void TakeInput(float dx, float dy, bool keepView)
    {
        _input_rotation.x += invertX ? -dx * sensitivity.x : dx * sensitivity.x;
        ClampRotation();
        _input_rotation.y -= invertY ? -dy * sensitivity.y : dy * sensitivity.y;
        _input_rotation.y = Mathf.Clamp(_input_rotation.y, minAngle, maxAngle);
        _rotation = Quaternion.Euler(_input_rotation.y, _input_rotation.x, 0f);
        if (!keepView) return;
        if (rotateObjects)
            foreach (var o in objectsToRotate)
                if (o != null) o.rotation = Quaternion.Euler(0f, _input_rotation.x, 0f);
        originRotation = _input_rotation;
        ClampRotation();
    }

    protected void ReturnToOrigin()
    {
        if (stayBehindTarget && target != null)
        {
            originRotation.x = Wrap180(target.eulerAngles.y);
            FollowOrigin();
        }
        if (returnToOrigin) _input_rotation = Vector2.Lerp(_input_rotation, originRotation, returnSmoothing * Time.deltaTime);
        _rotation = Quaternion.Euler(_input_rotation.y, _input_rotation.x, 0f);
    }

    // Brings the origin heading into [-180, 180] by one turn, and the heading in use within half a turn of it.
    public void ClampRotation()
    {
        if (originRotation.x < -180f) originRotation.x += 360f;
        else if (originRotation.x > 180f) originRotation.x -= 360f;
        FollowOrigin();
    }

    private void FollowOrigin()
    {
        if (_input_rotation.x - originRotation.x < -180f) _input_rotation.x += 360f;
        else if (_input_rotation.x - originRotation.x > 180f) _input_rotation.x -= 360f;
    }

    private static float Wrap180(float angle)
    {
        if (angle > 180f) return angle - 360f;
        return angle < -180f ? angle + 360f : angle;
    }

    protected Vector3 Pivot => target!.position + _rotation * new Vector3(targetOffset.x, 0f, 0f) + new Vector3(0f, targetOffset.y, 0f);

    private void PullInFrontOfBlocker()
    {
        var pivot = Pivot;
        if (Physics.Linecast(pivot, WantedPosition(), out var hit, collisionLayers))
            distance = Vector3.Distance(pivot, hit.point) - CollisionGap;
    }

    private void FadeBlockers(float step)
    {
        var from = target!.position;
        var toward = _t!.position - from;
        var hits = toward.sqrMagnitude > 0f ? Physics.RaycastAll(new Ray(from, toward), maxDistance, collisionLayers) : [];
        _current_faded_mats = [];
        foreach (var hit in hits)
        {
            if (hit.gameObject?.GetComponent<MeshRenderer>() is not { } renderer) continue;
            var m = renderer.material;
            _current_faded_mats.Add(m);
            SetAlpha(m, Mathf.Lerp(m.color.a, collisionAlpha, step * collisionFadeSpeed));
            if (!_faded_mats.Contains(m)) _faded_mats.Add(m);
        }
    }

    // At most one fully recovered material leaves the list per frame.
    private void RecoverFaded(float step)
    {
        foreach (var m in _faded_mats)
        {
            if (_current_faded_mats.Contains(m)) continue;
            if (m.color.a >= 1f)
            {
                _faded_mats.Remove(m);
                return;
            }
            // The easing alone stalls a hair below 1 in floats: close enough counts as recovered.
            var alpha = Mathf.Lerp(m.color.a, 1f, step * collisionFadeSpeed);
            SetAlpha(m, alpha > 1f - RecoveredWithin ? 1f : alpha);
        }
    }

    private static void SetAlpha(Material m, float alpha)
    {
        var c = m.color;
        m.color = new Color(c.r, c.g, c.b, alpha);
    }
}
