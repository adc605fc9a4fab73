using Engine;

namespace Gui;

/// <summary>The engine's mouse (or first touch) and keyboard, turned to the top-left pixels the UI uses.</summary>
public sealed class EngineInputSource : IPointerSource
{
    public (float X, float Y, bool Down) Read()
    {
        var p = Input.mousePosition;
        return (p.x, Screen.height - p.y, Input.GetMouseButton(0));
    }

    // Ctrl+wheel twists the scene; it never scrolls a list.
    public float ReadScroll() =>
        Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl) ? 0 : Input.mouseScrollDelta.y;

    public string ReadTypedText() => new(Input.inputString.Where(c => !char.IsControl(c)).ToArray());

    public int ReadBackspaces() =>
        Input.GetKeyDown(KeyCode.Backspace) ? 1 : Input.inputString.Count(c => c == '\b');
}
