namespace Engine.Core;

// The input devices' state as last read or injected: pointer in pixels from the top-left corner.
internal sealed class RawInput
{
    public Vector2 pointer;
    public readonly bool[] buttons = new bool[3];
    // Every change of a button since the last frame, in order: a press and release between two frames
    // is still seen as a press in one frame and a release in the next.
    public readonly Queue<bool>[] buttonEdges = [new(), new(), new()];
    public readonly HashSet<KeyCode> keys = new();
    public Vector2 scroll;
    public readonly System.Text.StringBuilder typed = new();
    public readonly Dictionary<int, Vector2> fingers = new();

    public void SetButton(int button, bool down)
    {
        if (button is < 0 or >= 3 || buttons[button] == down) return;
        buttons[button] = down;
        buttonEdges[button].Enqueue(down);
    }
}
