namespace Gui;

/// <summary>Hosts an engine scene object inside a graph, so engine content (animations) shows in the UI.</summary>
public sealed class GoWrapper(object? target = null)
{
    /// <summary>The wrapped engine object; may be set later.</summary>
    public object? WrapTarget { get; private set; } = target;

    public void SetWrapTarget(object? target) => WrapTarget = target;

    /// <summary>Drawing order of the wrapped content relative to UI drawing.</summary>
    public int RenderingOrder { get; set; }
}
