using Engine;

namespace Gui;

/// <summary>Hosts an engine scene object inside a graph, so engine content (animations) shows in the UI.</summary>
public sealed class GoWrapper(GameObject? target = null)
{
    /// <summary>The wrapped engine object; may be set later.</summary>
    public GameObject? WrapTarget { get; private set; } = target;

    /// <summary>The graph hosting this wrapper, once hosted.</summary>
    public GGraph? Host { get; internal set; }

    /// <summary>Drawing order of the wrapped content relative to UI drawing.</summary>
    public int RenderingOrder { get; set; }

    /// <summary>Wraps another object; it is parented under the hosting graph so it ends with it.</summary>
    public void SetWrapTarget(GameObject? target)
    {
        WrapTarget = target;
        Attach();
    }

    internal void Attach()
    {
        if (WrapTarget is not null && WrapTarget && Host?.DisplayObject is { } holder)
            WrapTarget.transform.SetParent(holder.transform, false);
    }
}
