namespace Gui;

/// <summary>One element of a UI tree: position, size, visibility, input and drawing.</summary>
public class GObject : IDisposable
{
    private float x, y, z, width, height;
    private bool visible = true;
    private int sortingOrder;
    private EventListener? onClick, onTouchBegin, onTouchMove, onTouchEnd;
    private Engine.GameObject? displayObject;

    public string Name { get; set; } = "";

    public GComponent? Parent { get; internal set; }

    /// <summary>The package item this object was created from, when it came from a package.</summary>
    public PackageItem? PackageItem { get; internal set; }

    public object? Data { get; set; }

    public float X { get => x; set => SetXY(value, y); }
    public float Y { get => y; set => SetXY(x, value); }
    public float Width { get => width; set => SetSize(value, height); }
    public float Height { get => height; set => SetSize(width, value); }

    /// <summary>Depth of the element's scene object (engine content hosted in it sorts by it).</summary>
    public float Z
    {
        get => z;
        set
        {
            z = value;
            if (displayObject is not null && displayObject)
                displayObject.transform.localPosition = displayObject.transform.localPosition with { z = value };
        }
    }

    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    /// <summary>The point scaling keeps in place, as fractions of the size.</summary>
    public float PivotX { get; set; }
    public float PivotY { get; set; }

    public float Alpha { get; set; } = 1;

    public bool Visible
    {
        get => visible;
        set
        {
            if (visible == value) return;
            visible = value;
            if (!value) Root?.OnObjectHidden(this);
        }
    }

    /// <summary>A disabled object is drawn grey and takes no clicks, nor do its children.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the pointer can hit this object (children of a component are tested either way).</summary>
    public bool Touchable { get; set; } = true;

    public RelationType Relations { get; set; }

    /// <summary>Shown only while a controller of the parent is on one of these pages.</summary>
    public ControllerGate? VisibleOn { get; set; }

    /// <summary>Draw and pick order among siblings: higher draws above; equal orders keep insertion order.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            Parent?.ChildSortingOrderChanged();
        }
    }

    internal long InsertionSeq { get; set; }

    public virtual string Text { get; set; } = "";

    public EventListener OnClick => onClick ??= new EventListener();

    internal bool HasClickListeners => onClick is { IsEmpty: false };

    /// <summary>The pointer went down on this object or a child; the data is an <see cref="InputEvent"/>.</summary>
    public EventListener OnTouchBegin => onTouchBegin ??= new EventListener();

    /// <summary>The touch moved; reaches objects that captured the touch at its begin (or monitor it).</summary>
    public EventListener OnTouchMove => onTouchMove ??= new EventListener();

    /// <summary>The touch ended over this object or a child, or anywhere while this object captured it.</summary>
    public EventListener OnTouchEnd => onTouchEnd ??= new EventListener();

    internal EventListener? TouchBeginListeners => onTouchBegin;
    internal EventListener? TouchMoveListeners => onTouchMove;
    internal EventListener? TouchEndListeners => onTouchEnd;

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// The engine scene object that stands for this element, made on first use under the stage: assets tied
    /// to it (a loader's texture) and engine content hosted in it live exactly as long as the element.
    /// None once disposed.
    /// </summary>
    public Engine.GameObject? DisplayObject
    {
        get
        {
            if (IsDisposed) return null;
            if (displayObject is null || !displayObject)
            {
                displayObject = new Engine.GameObject(Name.Length > 0 ? Name : GetType().Name);
                displayObject.transform.SetParent(Stage.Instance.transform, false);
                displayObject.transform.localPosition = new Engine.Vector3(0, 0, z);
            }
            return displayObject;
        }
    }

    /// <summary>Visible, its controller gate open, and not disposed.</summary>
    public bool IsShown => visible && !IsDisposed && (VisibleOn?.IsOpen ?? true);

    public GRoot? Root
    {
        get
        {
            GObject? o = this;
            while (o != null && o is not GRoot) o = o.Parent;
            return o as GRoot;
        }
    }

    public bool OnStage => Root != null;

    public GComponent? AsCom => this as GComponent;
    public GButton? AsButton => this as GButton;
    public GTextField? AsTextField => this as GTextField;
    public GLoader? AsLoader => this as GLoader;
    public GList? AsList => this as GList;
    public GGraph? AsGraph => this as GGraph;
    public GProgressBar? AsProgress => this as GProgressBar;
    public GImage? AsImage => this as GImage;

    public void SetXY(float newX, float newY)
    {
        x = newX;
        y = newY;
    }

    public void SetSize(float newWidth, float newHeight)
    {
        newWidth = MathF.Max(0, newWidth);
        newHeight = MathF.Max(0, newHeight);
        if (newWidth == width && newHeight == height) return;
        var (oldW, oldH) = (width, height);
        width = newWidth;
        height = newHeight;
        OnSizeChanged(oldW, oldH);
    }

    protected virtual void OnSizeChanged(float oldWidth, float oldHeight) { }

    /// <summary>Moves this object to the middle of its parent.</summary>
    public void Center()
    {
        if (Parent != null) SetXY(MathF.Round((Parent.Width - width) / 2), MathF.Round((Parent.Height - height) / 2));
    }

    /// <summary>Follows a parent resize as <see cref="Relations"/> asks.</summary>
    internal void ApplyRelations(float dw, float dh)
    {
        var r = Relations;
        if (r == RelationType.None) return;
        float nx = x, ny = y, nw = width, nh = height;
        if (r.HasFlag(RelationType.Center)) nx += dw / 2;
        if (r.HasFlag(RelationType.Right)) nx += dw;
        if (r.HasFlag(RelationType.Width)) nw += dw;
        if (r.HasFlag(RelationType.Middle)) ny += dh / 2;
        if (r.HasFlag(RelationType.Bottom)) ny += dh;
        if (r.HasFlag(RelationType.Height)) nh += dh;
        SetXY(nx, ny);
        SetSize(nw, nh);
    }

    /// <summary>The transform from this object's units to pixels, given its parent's.</summary>
    public Transform2D LocalTransform(Transform2D parent)
    {
        // A child of a scrolled container moves with its content.
        var (sx, sy) = Parent?.ScrollPane is { } pane ? (pane.PosX, pane.PosY) : (0f, 0f);
        return parent.Then(x - sx + PivotX * width * (1 - ScaleX), y - sy + PivotY * height * (1 - ScaleY), ScaleX, ScaleY);
    }

    /// <summary>This object's transform to screen pixels; identity-scaled when not on stage.</summary>
    public Transform2D GlobalTransform()
    {
        var chain = new Stack<GObject>();
        for (GObject? o = this; o != null; o = o.Parent) chain.Push(o);
        var t = Transform2D.Identity;
        foreach (var o in chain) t = o is GRoot root ? root.ScreenTransform : o.LocalTransform(t);
        return t;
    }

    /// <summary>A point in this object's units to stage (screen) pixels.</summary>
    public (float X, float Y) LocalToGlobal(float localX, float localY) => GlobalTransform().Apply(localX, localY);

    /// <summary>A stage (screen) pixel to this object's units.</summary>
    public (float X, float Y) GlobalToLocal(float stageX, float stageY) => GlobalTransform().Inverse(stageX, stageY);

    /// <summary>This object's rectangle in screen pixels.</summary>
    public Rect ScreenRect => GlobalTransform().Apply(new Rect(0, 0, width, height));

    /// <summary>The deepest object under a point given in this object's own units, or none.</summary>
    public virtual GObject? HitTest(float localX, float localY) =>
        Touchable && localX >= 0 && localY >= 0 && localX < width && localY < height ? this : null;

    internal void Render(IGuiPainter painter, Transform2D parent, float parentAlpha)
    {
        if (!IsShown) return;
        var alpha = parentAlpha * Alpha;
        if (alpha <= 0) return;
        Draw(painter, LocalTransform(parent), alpha);
    }

    /// <summary>Draws this object (and a component its children) with the given transform to pixels.</summary>
    protected internal virtual void Draw(IGuiPainter painter, Transform2D transform, float alpha) { }

    /// <summary>A colour as this object draws it: dimmed when disabled.</summary>
    protected Rgba Tint(Rgba color, float alpha) =>
        (Enabled ? color : Grey(color)).WithAlpha(alpha);

    private static Rgba Grey(Rgba c)
    {
        var l = (byte)(0.299f * c.R + 0.587f * c.G + 0.114f * c.B);
        return new Rgba(l, l, l, c.A);
    }

    /// <summary>Takes the object off its parent and frees it; a second call does nothing.</summary>
    public virtual void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Root?.OnObjectHidden(this);
        Parent?.RemoveChild(this);
        onClick?.Clear();
        onTouchBegin?.Clear();
        onTouchMove?.Clear();
        onTouchEnd?.Clear();
        OnDispose();
        if (displayObject is not null && displayObject) Engine.Object.Destroy(displayObject);
        displayObject = null;
        GC.SuppressFinalize(this);
    }

    protected virtual void OnDispose() { }

    public override string ToString() => $"{GetType().Name}({Name})";
}
