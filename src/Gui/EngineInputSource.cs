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

    public string ReadTypedText() => new(Input.inputString.Where(c => !char.IsControl(c)).ToArray());

    public int ReadBackspaces() =>
        Input.GetKeyDown(KeyCode.Backspace) ? 1 : Input.inputString.Count(c => c == '\b');
}
