namespace Engine;

// Feeds the headless host's input; what is set here is seen from the next frame on.
// Positions are pixels from the top-left corner of the screen, as a window reports them.
public sealed class InputInjector
{
    private readonly RawInput raw;

    internal InputInjector(RawInput raw) => this.raw = raw;

    public void MovePointer(float x, float y) => raw.pointer = new Vector2(x, y);
    public void PressButton(int button = 0) => raw.SetButton(button, true);
    public void ReleaseButton(int button = 0) => raw.SetButton(button, false);
    public void PressKey(KeyCode key) => raw.keys.Add(key);
    public void ReleaseKey(KeyCode key) => raw.keys.Remove(key);
    public void Scroll(float dy) => raw.scroll += new Vector2(0f, dy);
    public void Type(string text) => raw.typed.Append(text);
    public void TouchDown(int fingerId, float x, float y) => raw.fingers[fingerId] = new Vector2(x, y);
    public void TouchUp(int fingerId) => raw.fingers.Remove(fingerId);
}
