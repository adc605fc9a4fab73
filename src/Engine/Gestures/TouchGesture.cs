using Engine.EventSystems;

namespace Engine.Gestures;

// Recognises gestures from the frame's touches: a tap (lifted within tapTime without moving dragThreshold
// pixels in any frame), a one-finger drag, and with two fingers a pinch in or out, a twist and a pan.
// A second finger going down only records the fingers; changes count from the next frame on.
public sealed class TouchGesture : Behaviour
{
    public float tapTime = 0.3f;
    public float dragThreshold = 0.05f;
    public int pickLayers = Physics.DefaultRaycastLayers;

    private double touchStart;
    private Vector2 startPosition;
    private bool dragged, tracking;
    private float pairDistance, pairAngle;
    private bool pairKnown;

    public event Action<Gesture>? On_TouchStart;
    public event Action<Gesture>? On_Drag;
    public event Action<Gesture>? On_TouchUp;
    public event Action<Gesture>? On_SimpleTap;
    public event Action<Gesture>? On_PinchIn;
    public event Action<Gesture>? On_PinchOut;
    public event Action<Gesture>? On_Twist;
    public event Action<Gesture>? On_TwoFingerDrag;

    // The last gesture recognised in this frame (a tap, a drag ...), or one of type None.
    public Gesture current { get; private set; } = new();

    protected override void Update()
    {
        current = new Gesture();
        var touches = Input.touches.Where(t => t.phase != TouchPhase.Canceled).ToArray();
        if (touches.Length >= 2) TwoFingers(touches[0], touches[1]);
        else pairKnown = false;
        if (touches.Length == 1) OneFinger(touches[0]);
    }

    private void OneFinger(Touch touch)
    {
        var now = Time.unscaledTimeAsDouble;
        switch (touch.phase)
        {
            case TouchPhase.Began:
                tracking = true;
                dragged = false;
                touchStart = now;
                startPosition = touch.position;
                Raise(On_TouchStart, GestureType.TouchStart, touch, now);
                break;
            case TouchPhase.Moved when tracking && touch.deltaPosition.magnitude >= dragThreshold:
                dragged = true;
                Raise(On_Drag, GestureType.Drag, touch, now);
                break;
            case TouchPhase.Ended when tracking:
                tracking = false;
                Raise(On_TouchUp, GestureType.TouchUp, touch, now);
                // A millionth of a second absorbs the sum of frame steps: a hold of exactly tapTime is no tap.
                if (!dragged && now - touchStart < tapTime - 1e-6)
                {
                    var tap = Make(GestureType.SimpleTap, touch, now);
                    tap.pickedObject = Pick(touch.position);
                    current = tap;
                    On_SimpleTap?.Invoke(tap);
                }
                break;
        }
    }

    private void TwoFingers(Touch a, Touch b)
    {
        // A two-finger gesture is never a tap of the first finger.
        tracking = false;
        var line = b.position - a.position;
        var distance = line.magnitude;
        var angle = MathF.Atan2(line.y, line.x) * Mathf.Rad2Deg;
        if (a.phase == TouchPhase.Began || b.phase == TouchPhase.Began || !pairKnown)
        {
            (pairDistance, pairAngle, pairKnown) = (distance, angle, true);
            return;
        }
        if (a.phase == TouchPhase.Ended || b.phase == TouchPhase.Ended)
        {
            pairKnown = false;
            return;
        }
        var centre = (a.position + b.position) / 2f;
        var pinch = distance - pairDistance;
        var turn = Mathf.DeltaAngle(pairAngle, angle);
        var pan = (a.deltaPosition + b.deltaPosition) / 2f;
        (pairDistance, pairAngle) = (distance, angle);
        if (pinch != 0f)
        {
            var g = Pair(GestureType.Pinch, centre, pan);
            g.deltaPinch = MathF.Abs(pinch);
            (pinch < 0f ? On_PinchIn : On_PinchOut)?.Invoke(g);
        }
        if (turn != 0f)
        {
            var g = Pair(GestureType.Twist, centre, pan);
            g.twistAngle = turn;
            On_Twist?.Invoke(g);
        }
        if (pan.magnitude >= dragThreshold) On_TwoFingerDrag?.Invoke(Pair(GestureType.TwoFingerDrag, centre, pan));
    }

    private Gesture Pair(GestureType type, Vector2 centre, Vector2 pan) => current = new Gesture
    {
        type = type, fingerCount = 2, position = centre, startPosition = centre, deltaPosition = pan,
        isOverGui = EventSystem.IsScreenPointOverUI(centre),
    };

    private void Raise(Action<Gesture>? handler, GestureType type, Touch touch, double now)
    {
        var g = Make(type, touch, now);
        current = g;
        handler?.Invoke(g);
    }

    private Gesture Make(GestureType type, Touch touch, double now) => new()
    {
        type = type, fingerCount = 1, position = touch.position, startPosition = startPosition,
        deltaPosition = touch.deltaPosition, actionTime = (float)(now - touchStart),
        isOverGui = EventSystem.IsScreenPointOverUI(touch.position),
    };

    private GameObject? Pick(Vector2 position)
    {
        if (Camera.main is not { } camera) return null;
        return Physics.Raycast(camera.ScreenPointToRay(position), out var hit, float.PositiveInfinity, pickLayers)
            ? hit.gameObject : null;
    }
}
