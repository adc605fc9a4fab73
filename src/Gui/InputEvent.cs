namespace Gui;

/// <summary>Where a touch is, in screen pixels from the top-left, as touch events and scrolling report it.</summary>
public sealed record InputEvent(float X, float Y, int TouchId = 0);
