namespace Engine.Core;

// The input devices' state as last read or injected: pointer in pixels from the top-left corner.
internal sealed class RawInput
{
    public Vector2 pointer;
    public readonly bool[] buttons = new bool[3];
    public readonly HashSet<KeyCode> keys = new();
    public Vector2 scroll;
    public readonly System.Text.StringBuilder typed = new();
    public readonly Dictionary<int, Vector2> fingers = new();
}
