/*
 * Turns raw device state into one consistent snapshot per frame. BeginFrame fills Raw from the
 * replay or Poll, moves the last frame's buttons and keys into the "before" copies, then derives
 * pointer, scroll, text and touches. The query methods only compare the two copies, so their
 * answers hold until the next BeginFrame. It must run once per frame: a second call would make new
 * presses look old and find scroll and text already consumed.
 */
namespace Engine.Core;

// What Input reports during one frame, derived at its start from the raw state and the previous frame's.
internal sealed class InputState
{
    private readonly bool[] buttonsNow = new bool[3];
    private readonly bool[] buttonsBefore = new bool[3];
    /// <summary>
    /// Both key sets are refilled in place each frame; a key in keysNow but not in keysBefore went
    /// down this frame.
    /// </summary>
    private readonly HashSet<KeyCode> keysNow = new();
    private readonly HashSet<KeyCode> keysBefore = new();
    /// <summary>
    /// Last position of each finger still down, in bottom-left coordinates, by finger id.
    /// </summary>
    private readonly Dictionary<int, Vector2> fingersBefore = new();
    private readonly List<Touch> touches = new();
    private readonly TouchEmulator emulator = new();
    private Vector3 pointerBefore;
    /// <summary>
    /// False until the first frame has set pointerBefore, so that frame reports no motion instead
    /// of a jump from the origin.
    /// </summary>
    private bool pointerKnown;

    public RawInput Raw { get; } = new();
    public Func<RawInput, bool>? Poll { get; set; }

    // While set and not finished, it feeds the frame instead of the devices.
    public InputReplay? Replay { get; set; }

    public Vector3 mousePosition { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public string inputString { get; private set; } = "";
    /// <summary>
    /// The same list is rebuilt each frame, so a caller that keeps it will see its contents change.
    /// </summary>
    public IReadOnlyList<Touch> Touches => touches;

    public void BeginFrame(int screenHeight, float deltaTime = 0f)
    {
        if (Replay is { Finished: false } replay) replay.ApplyNextFrame(Raw);
        else Poll?.Invoke(Raw);
        // Must come before the loop below overwrites buttonsNow, or no press or release would
        // show.
        Array.Copy(buttonsNow, buttonsBefore, 3);
        // At most one queued edge per button is taken each frame. A queued true, false therefore
        // reads as down in this frame and up in the next, where the final state alone would hide
        // the click. With an empty queue the held state counts.
        for (var b = 0; b < 3; b++)
            buttonsNow[b] = Raw.buttonEdges[b].TryDequeue(out var edge) ? edge : Raw.buttons[b];
        // On a touch screen one finger is pointer button 0 and two or more are button 1, the pointer between them.
        var fingers = Raw.fingers.Count;
        buttonsNow[0] |= fingers == 1;
        buttonsNow[1] |= fingers >= 2;
        keysBefore.Clear();
        keysBefore.UnionWith(keysNow);
        keysNow.Clear();
        keysNow.UnionWith(Raw.keys);
        // Raw positions count y from the top: at height 600, a raw y of 100 becomes 500.
        mousePosition = ToBottomLeft(fingers > 0 ? FingerCentre() : Raw.pointer, screenHeight);
        mouseDelta = pointerKnown ? (Vector2)(mousePosition - pointerBefore) : Vector2.zero;
        pointerBefore = mousePosition;
        pointerKnown = true;
        mouseScrollDelta = Raw.scroll;
        // Scroll and typed text gather in Raw between frames, so they are emptied once read or
        // they would be reported again.
        Raw.scroll = Vector2.zero;
        inputString = Raw.typed.ToString();
        Raw.typed.Clear();
        // Runs last because the emulated touches are made from this frame's pointer, buttons, keys
        // and scroll.
        BuildTouches(screenHeight, deltaTime);
    }

    /// <summary>
    /// Needs at least one finger, as it divides by their count; BeginFrame checks that first.
    /// </summary>
    private Vector2 FingerCentre()
    {
        var sum = Vector2.zero;
        foreach (var p in Raw.fingers.Values) sum += p;
        return sum / Raw.fingers.Count;
    }

    private static Vector3 ToBottomLeft(Vector2 p, int screenHeight) => new(p.x, screenHeight - p.y, 0f);

    private void BuildTouches(int screenHeight, float deltaTime)
    {
        touches.Clear();
        // The frame after the last finger lifts still comes here, so its Ended touch is reported
        // before emulation takes over.
        if (Raw.fingers.Count > 0 || fingersBefore.Count > 0)
        {
            foreach (var (id, p) in Raw.fingers)
            {
                var position = (Vector2)ToBottomLeft(p, screenHeight);
                var had = fingersBefore.TryGetValue(id, out var before);
                var delta = had ? position - before : Vector2.zero;
                var phase = !had ? TouchPhase.Began : delta.sqrMagnitude > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
                touches.Add(new Touch { fingerId = id, position = position, deltaPosition = delta, phase = phase, tapCount = 1 });
            }
            foreach (var (id, before) in fingersBefore)
                if (!Raw.fingers.ContainsKey(id)) touches.Add(new Touch { fingerId = id, position = before, phase = TouchPhase.Ended, tapCount = 1 });
            // Ended touches are left out of the rebuilt table, so each lift is reported just once.
            fingersBefore.Clear();
            foreach (var t in touches)
                if (t.phase != TouchPhase.Ended) fingersBefore[t.fingerId] = t.position;
            return;
        }
        // Gives 1 for left, -1 for right, and 0 for neither or both.
        var twistKeys = (keysNow.Contains(TouchEmulator.TwistLeftKey) ? 1 : 0) - (keysNow.Contains(TouchEmulator.TwistRightKey) ? 1 : 0);
        var ctrl = keysNow.Contains(KeyCode.LeftControl) || keysNow.Contains(KeyCode.RightControl);
        emulator.Build(touches, (Vector2)mousePosition, buttonsNow[0], buttonsNow[1], mouseScrollDelta.y, ctrl, twistKeys, deltaTime);
    }

    // The standard axes: pointer motion in tenths of a pixel's worth, as desktop sensitivities expect, and
    // a tenth per wheel notch.
    public float Axis(string name) => name switch
    {
        "Mouse X" => mouseDelta.x * AxisScale,
        "Mouse Y" => mouseDelta.y * AxisScale,
        "Mouse ScrollWheel" => mouseScrollDelta.y * AxisScale,
        "Horizontal" => (Key(KeyCode.RightArrow) || Key(KeyCode.D) ? 1 : 0) - (Key(KeyCode.LeftArrow) || Key(KeyCode.A) ? 1 : 0),
        "Vertical" => (Key(KeyCode.UpArrow) || Key(KeyCode.W) ? 1 : 0) - (Key(KeyCode.DownArrow) || Key(KeyCode.S) ? 1 : 0),
        _ => throw new ArgumentException($"Input axis {name} is not set up: use Mouse X, Mouse Y, Mouse ScrollWheel, Horizontal or Vertical.", nameof(name)),
    };

    public const float AxisScale = 0.1f;

    /// <summary>
    /// An index outside 0 to 2 reads as not pressed instead of throwing.
    /// </summary>
    public bool Button(int b) => b is >= 0 and < 3 && buttonsNow[b];
    public bool ButtonDown(int b) => b is >= 0 and < 3 && buttonsNow[b] && !buttonsBefore[b];
    public bool ButtonUp(int b) => b is >= 0 and < 3 && !buttonsNow[b] && buttonsBefore[b];

    /// <summary>
    /// Mouse key codes are answered from the buttons, so they include touches and queued edges; the
    /// rest come from the key set.
    /// </summary>
    public bool Key(KeyCode k) => k switch
    {
        KeyCode.Mouse0 => Button(0),
        KeyCode.Mouse1 => Button(1),
        KeyCode.Mouse2 => Button(2),
        _ => keysNow.Contains(k),
    };

    public bool KeyDown(KeyCode k) => k switch
    {
        KeyCode.Mouse0 => ButtonDown(0),
        KeyCode.Mouse1 => ButtonDown(1),
        KeyCode.Mouse2 => ButtonDown(2),
        _ => keysNow.Contains(k) && !keysBefore.Contains(k),
    };

    public bool KeyUp(KeyCode k) => k switch
    {
        KeyCode.Mouse0 => ButtonUp(0),
        KeyCode.Mouse1 => ButtonUp(1),
        KeyCode.Mouse2 => ButtonUp(2),
        _ => !keysNow.Contains(k) && keysBefore.Contains(k),
    };

    public bool AnyKey => keysNow.Count > 0 || buttonsNow[0] || buttonsNow[1] || buttonsNow[2];
    public bool AnyKeyDown => keysNow.Any(k => !keysBefore.Contains(k)) || ButtonDown(0) || ButtonDown(1) || ButtonDown(2);
}
