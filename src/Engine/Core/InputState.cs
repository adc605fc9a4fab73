namespace Engine.Core;

// What Input reports during one frame, derived at its start from the raw state and the previous frame's.
internal sealed class InputState
{
    private readonly bool[] buttonsNow = new bool[3];
    private readonly bool[] buttonsBefore = new bool[3];
    private readonly HashSet<KeyCode> keysNow = new();
    private readonly HashSet<KeyCode> keysBefore = new();
    private readonly Dictionary<int, Vector2> fingersBefore = new();
    private readonly List<Touch> touches = new();
    private Vector2 emulatedBefore;
    private bool emulatedDown;

    public RawInput Raw { get; } = new();
    public Func<RawInput, bool>? Poll { get; set; }

    public Vector3 mousePosition { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    public string inputString { get; private set; } = "";
    public IReadOnlyList<Touch> Touches => touches;

    public void BeginFrame(int screenHeight)
    {
        Poll?.Invoke(Raw);
        Array.Copy(buttonsNow, buttonsBefore, 3);
        Array.Copy(Raw.buttons, buttonsNow, 3);
        keysBefore.Clear();
        keysBefore.UnionWith(keysNow);
        keysNow.Clear();
        keysNow.UnionWith(Raw.keys);
        mousePosition = ToBottomLeft(Raw.pointer, screenHeight);
        mouseScrollDelta = Raw.scroll;
        Raw.scroll = Vector2.zero;
        inputString = Raw.typed.ToString();
        Raw.typed.Clear();
        BuildTouches(screenHeight);
    }

    private static Vector3 ToBottomLeft(Vector2 p, int screenHeight) => new(p.x, screenHeight - p.y, 0f);

    private void BuildTouches(int screenHeight)
    {
        touches.Clear();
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
            fingersBefore.Clear();
            foreach (var t in touches)
                if (t.phase != TouchPhase.Ended) fingersBefore[t.fingerId] = t.position;
            return;
        }
        // Without real fingers the left mouse button is finger 0.
        var position0 = (Vector2)mousePosition;
        if (buttonsNow[0])
        {
            var delta = emulatedDown ? position0 - emulatedBefore : Vector2.zero;
            var phase = !emulatedDown ? TouchPhase.Began : delta.sqrMagnitude > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch { fingerId = 0, position = position0, deltaPosition = delta, phase = phase, tapCount = 1 });
        }
        else if (emulatedDown)
        {
            touches.Add(new Touch { fingerId = 0, position = position0, deltaPosition = position0 - emulatedBefore, phase = TouchPhase.Ended, tapCount = 1 });
        }
        emulatedDown = buttonsNow[0];
        emulatedBefore = position0;
    }

    public bool Button(int b) => b is >= 0 and < 3 && buttonsNow[b];
    public bool ButtonDown(int b) => b is >= 0 and < 3 && buttonsNow[b] && !buttonsBefore[b];
    public bool ButtonUp(int b) => b is >= 0 and < 3 && !buttonsNow[b] && buttonsBefore[b];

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
