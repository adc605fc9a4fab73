using Engine;

namespace Gui;

/// <summary>
/// Hosts an engine scene object inside a graph, so 3D content (a model preview, an animation) shows in the
/// UI. The object is parented under the graph's scene object, whose local space has its origin at the
/// graph's centre, x to the right, y up and z into the screen, one unit per UI unit; a camera of the
/// wrapper's own draws it (and nothing else, and no other camera draws it) into a texture of the graph's
/// pixel size, which the graph shows.
/// </summary>
public sealed class GoWrapper(GameObject? target = null)
{
    private WrapperView? view;

    /// <summary>The wrapped engine object; may be set later.</summary>
    public GameObject? WrapTarget { get; private set; } = target;

    /// <summary>The graph hosting this wrapper, once hosted.</summary>
    public GGraph? Host { get; internal set; }

    /// <summary>Drawing order of the wrapped content relative to UI drawing.</summary>
    public int RenderingOrder { get; set; }

    /// <summary>The texture the wrapped object was last drawn into; none before the graph first drew.</summary>
    public RenderTexture? Texture => view is not null && view ? view.Target : null;

    /// <summary>Wraps another object; it is parented under the hosting graph so it ends with it.</summary>
    public void SetWrapTarget(GameObject? target)
    {
        WrapTarget = target;
        Attach();
    }

    /// <summary>Destroys the wrapped object and the wrapper's camera; the graph then shows nothing.</summary>
    public void Dispose()
    {
        if (WrapTarget is not null && WrapTarget) Engine.Object.Destroy(WrapTarget);
        WrapTarget = null;
        if (view is not null && view) Engine.Object.Destroy(view.gameObject);
        view = null;
        if (Host?.NativeObject == this) Host.SetNativeObject(null);
    }

    internal void Attach()
    {
        if (WrapTarget is not null && WrapTarget && Host?.DisplayObject is { } holder)
            WrapTarget.transform.SetParent(holder.transform, false);
    }

    internal void Detach()
    {
        if (view is not null && view) Engine.Object.Destroy(view.gameObject);
        view = null;
    }

    // Aims the camera at the graph's local space and returns the texture to show at the given pixel size.
    internal RenderTexture? Render(float width, float height, int pixelWidth, int pixelHeight)
    {
        if (WrapTarget is null || !WrapTarget || Host?.DisplayObject is not { } holder || pixelWidth <= 0 || pixelHeight <= 0) return null;
        if (view is null || !view)
        {
            var camera = new GameObject("GoWrapperCamera");
            camera.transform.SetParent(holder.transform, false);
            view = camera.AddComponent<WrapperView>();
        }
        view.View!.drawOnly = holder.transform;
        view.View.orthographicSize = height / 2;
        view.View.depth = RenderingOrder;
        return view.Show(pixelWidth, pixelHeight);
    }
}
