namespace Engine;

// Pointer, keyboard and touch, fixed for the frame. Positions are pixels from the bottom-left corner of
// the screen. Without a touch screen the mouse makes the touches: the left button is finger 0, the right
// button two fingers side by side (a two-finger pan), the wheel a pinch, Ctrl+wheel or Q and E a twist.
public static class Input
{
    private static InputState State => World.Current.Input;

    public static Vector3 mousePosition => State.mousePosition;
    public static Vector2 mouseScrollDelta => State.mouseScrollDelta;
    public static bool mousePresent => true;
    public static string inputString => State.inputString;
    public static bool anyKey => State.AnyKey;
    public static bool anyKeyDown => State.AnyKeyDown;
    public static bool touchSupported => false;
    public static bool multiTouchEnabled { get; set; } = true;
    public static int touchCount => State.Touches.Count;
    public static Touch[] touches => State.Touches.ToArray();

    public static float GetAxis(string axisName) => State.Axis(axisName);
    public static float GetAxisRaw(string axisName) => State.Axis(axisName);

    public static Touch GetTouch(int index) => State.Touches[index];
    public static bool GetMouseButton(int button) => State.Button(button);
    public static bool GetMouseButtonDown(int button) => State.ButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.ButtonUp(button);
    public static bool GetKey(KeyCode key) => State.Key(key);
    public static bool GetKeyDown(KeyCode key) => State.KeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.KeyUp(key);
}
