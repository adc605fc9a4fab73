namespace Gui;

/// <summary>The pointer and keyboard as the stage reads them once a frame (screen pixels, top-left origin).</summary>
public interface IPointerSource
{
    (float X, float Y, bool Down) Read();

    /// <summary>Text typed since the last frame.</summary>
    string ReadTypedText();

    /// <summary>Backspace presses since the last frame.</summary>
    int ReadBackspaces();

    /// <summary>Wheel notches since the last frame that scroll the UI (positive away from the user).</summary>
    float ReadScroll() => 0;
}
