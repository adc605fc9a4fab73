using System.Xml.Linq;
using Gui.Format;

namespace Gui;

/// <summary>An element holding children, controllers and transitions; built from a package description.</summary>
public class GComponent : GObject
{
    private readonly List<GObject> children = [];
    private readonly List<Controller> controllers = [];
    private readonly List<Transition> transitions = [];
    private long nextSeq;
    private NTexture? paintedTexture;

    public IReadOnlyList<GObject> Children => children;

    public int NumChildren => children.Count;

    public IReadOnlyList<Controller> Controllers => controllers;

    public IReadOnlyList<Transition> Transitions => transitions;

    /// <summary>When set, the component takes hits on its whole area, not only where a child is.</summary>
    public bool Opaque { get; set; }

    /// <summary>A child whose rectangle clips drawing of the other children (and hits outside it).</summary>
    public GObject? Mask { get; set; }

    /// <summary>Clip children to the component's own bounds.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>While on, the subtree is drawn into an offscreen texture first (see <see cref="PaintedTexture"/>).</summary>
    public bool PaintingMode { get; private set; }

    /// <summary>Blur of the painted texture, in pixels of the blur kernel, while in painting mode.</summary>
    public BlurFilter? Filter { get; set; }

    /// <summary>The texture of the last painting-mode pass.</summary>
    public NTexture? PaintedTexture => paintedTexture;

    /// <summary>Set when the children scroll inside the component's size (lists and panes).</summary>
    public ScrollPane? ScrollPane { get; private set; }

    /// <summary>Makes the children scroll inside the component (or stops it with <see cref="ScrollType.None"/>).</summary>
    public void SetScrollType(ScrollType type)
    {
        if (type == ScrollType.None)
        {
            ScrollPane = null;
            return;
        }
        if (ScrollPane?.Type == type) return;
        ScrollPane = new ScrollPane(this, type);
    }

    /// <summary>The toolkit's construction from a package description; custom classes extend it.</summary>
    public virtual void ConstructFromXML(XElement xml) => ComponentBuilder.Build(this, xml);

    public GObject AddChild(GObject child) => AddChildAt(child, children.Count);

    public GObject AddChildAt(GObject child, int index)
    {
        ObjectDisposedException.ThrowIf(child.IsDisposed, child);
        // A loop in the tree would recurse without end in every draw and hit test.
        for (GObject? o = this; o != null; o = o.Parent)
            if (ReferenceEquals(o, child)) throw new ArgumentException($"{child.Name} cannot be added inside itself.", nameof(child));
        child.Parent?.RemoveChild(child);
        child.Parent = this;
        child.InsertionSeq = nextSeq++;
        children.Insert(Math.Clamp(index, 0, children.Count), child);
        if (child.SortingOrder != 0 || children.Exists(c => c.SortingOrder != 0)) SortChildren();
        return child;
    }

    public GObject? RemoveChild(GObject child)
    {
        if (!children.Remove(child)) return null;
        child.Parent = null;
        if (ReferenceEquals(Mask, child)) Mask = null;
        return child;
    }

    public void RemoveChildren(bool dispose = false)
    {
        foreach (var child in children.ToArray())
        {
            if (dispose) child.Dispose();
            else RemoveChild(child);
        }
    }

    public GObject GetChildAt(int index) => children[index];

    public int GetChildIndex(GObject child) => children.IndexOf(child);

    /// <summary>The first direct child with this name, or none.</summary>
    public GObject? GetChild(string name) => children.Find(c => c.Name == name);

    /// <summary>A descendant by a dotted path of names ("maskImage.commomImage").</summary>
    public GObject? GetChildByPath(string path)
    {
        GObject? current = this;
        foreach (var part in path.Split('.'))
        {
            if (current is not GComponent com) return null;
            current = com.GetChild(part);
            if (current == null) return null;
        }
        return current;
    }

    public void AddController(Controller controller) => controllers.Add(controller);

    public Controller? GetController(string name) => controllers.Find(c => c.Name == name);

    public void AddTransition(Transition transition) => transitions.Add(transition);

    public Transition? GetTransition(string name) => transitions.Find(t => t.Name == name);

    internal void ChildSortingOrderChanged() => SortChildren();

    private void SortChildren() =>
        children.Sort((a, b) => a.SortingOrder != b.SortingOrder
            ? a.SortingOrder.CompareTo(b.SortingOrder)
            : a.InsertionSeq.CompareTo(b.InsertionSeq));

    protected override void OnSizeChanged(float oldWidth, float oldHeight)
    {
        var (dw, dh) = (Width - oldWidth, Height - oldHeight);
        foreach (var child in children.ToArray()) child.ApplyRelations(dw, dh);
        ScrollPane?.Clamp();
    }

    public override GObject? HitTest(float localX, float localY)
    {
        if (!Enabled) return null;
        if (Mask != null || ClipChildren)
        {
            var clip = Mask != null ? new Rect(Mask.X, Mask.Y, Mask.Width, Mask.Height) : new Rect(0, 0, Width, Height);
            if (!clip.Contains(localX, localY)) return null;
        }
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.IsShown || ReferenceEquals(child, Mask)) continue;
            var t = child.LocalTransform(Transform2D.Identity);
            var (cx, cy) = t.Inverse(localX, localY);
            var hit = child.HitTest(cx, cy);
            if (hit != null) return hit;
        }
        return Opaque && Touchable && localX >= 0 && localY >= 0 && localX < Width && localY < Height ? this : null;
    }

    public void EnterPaintingMode() => PaintingMode = true;

    public void LeavePaintingMode()
    {
        PaintingMode = false;
        paintedTexture = null;
    }

    protected internal override void Draw(IGuiPainter painter, Transform2D transform, float alpha)
    {
        DrawBackground(painter, transform, alpha);
        if (!PaintingMode || !painter.SupportsOffscreen)
        {
            DrawChildren(painter, transform, alpha);
            return;
        }
        // Painting mode: the subtree goes to a texture at the same pixel scale, then onto the screen.
        var screen = transform.Apply(new Rect(0, 0, Width, Height));
        var w = Math.Max(1, (int)MathF.Ceiling(screen.Width));
        var h = Math.Max(1, (int)MathF.Ceiling(screen.Height));
        painter.BeginOffscreen(w, h);
        DrawChildren(painter, new Transform2D(0, 0, transform.ScaleX, transform.ScaleY), 1);
        paintedTexture = painter.EndOffscreen();
        painter.DrawTexture(paintedTexture, screen, Rgba.White.WithAlpha(alpha), Filter?.BlurSize ?? 0);
    }

    /// <summary>What a component draws under its children (nothing by default).</summary>
    protected virtual void DrawBackground(IGuiPainter painter, Transform2D transform, float alpha) { }

    private void DrawChildren(IGuiPainter painter, Transform2D transform, float alpha)
    {
        var clipped = Mask != null || ClipChildren;
        if (clipped)
        {
            var local = Mask != null ? new Rect(Mask.X, Mask.Y, Mask.Width, Mask.Height) : new Rect(0, 0, Width, Height);
            painter.PushClip(transform.Apply(local));
        }
        foreach (var child in children.ToArray())
            if (!ReferenceEquals(child, Mask)) child.Render(painter, transform, alpha);
        if (clipped) painter.PopClip();
    }

    protected override void OnDispose()
    {
        foreach (var t in transitions) t.Stop();
        foreach (var child in children.ToArray()) child.Dispose();
        children.Clear();
    }
}
