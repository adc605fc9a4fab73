namespace Gui;

/// <summary>
/// Scrolls a component's children inside its size: by the wheel over it and by dragging, which keeps
/// following the pointer outside the pane and cancels the click the drag began with.
/// Positions are in the owner's units, 0 at the top-left of the content.
/// </summary>
public sealed class ScrollPane
{
    /// <summary>Screen pixels a touch moves along a scroll axis before it becomes a drag.</summary>
    public const float TouchScrollSensitivity = 20;

    private float posX, posY;
    private bool touching;
    private (float X, float Y) touchStart, posAtStart;
    private EventListener? onScroll;

    internal ScrollPane(GComponent owner, ScrollType type)
    {
        Owner = owner;
        Type = type;
        owner.ClipChildren = true;
    }

    public GComponent Owner { get; }

    public ScrollType Type { get; }

    /// <summary>Units scrolled per wheel notch and per <see cref="ScrollUp"/> step.</summary>
    public float ScrollStep { get; set; } = 100;

    public bool IsDragged { get; private set; }

    public EventListener OnScroll => onScroll ??= new EventListener();

    public float ViewWidth => Owner.Width;
    public float ViewHeight => Owner.Height;

    public float ContentWidth => Owner.Children.Where(c => c.IsShown).Select(c => c.X + c.Width).DefaultIfEmpty(0).Max();
    public float ContentHeight => Owner.Children.Where(c => c.IsShown).Select(c => c.Y + c.Height).DefaultIfEmpty(0).Max();

    private bool Horizontal => Type is ScrollType.Horizontal or ScrollType.Both;
    private bool Vertical => Type is ScrollType.Vertical or ScrollType.Both;

    public float MaxPosX => Horizontal ? MathF.Max(0, ContentWidth - ViewWidth) : 0;
    public float MaxPosY => Vertical ? MathF.Max(0, ContentHeight - ViewHeight) : 0;

    public float PosX { get => posX; set => SetPos(value, posY); }
    public float PosY { get => posY; set => SetPos(posX, value); }

    public float PercX { get => MaxPosX == 0 ? 0 : posX / MaxPosX; set => PosX = value * MaxPosX; }
    public float PercY { get => MaxPosY == 0 ? 0 : posY / MaxPosY; set => PosY = value * MaxPosY; }

    public void SetPos(float x, float y)
    {
        x = Math.Clamp(x, 0, MaxPosX);
        y = Math.Clamp(y, 0, MaxPosY);
        if (x == posX && y == posY) return;
        (posX, posY) = (x, y);
        onScroll?.Call(new EventContext(Owner));
    }

    public void ScrollUp(float steps = 1) => Step(0, -steps);
    public void ScrollDown(float steps = 1) => Step(0, steps);
    public void ScrollLeft(float steps = 1) => Step(-steps, 0);
    public void ScrollRight(float steps = 1) => Step(steps, 0);

    private void Step(float dx, float dy) => SetPos(posX + dx * ScrollStep, posY + dy * ScrollStep);

    /// <summary>Scrolls the least that brings a child wholly into view.</summary>
    public void ScrollToView(GObject child)
    {
        var x = posX;
        var y = posY;
        if (child.X < x) x = child.X;
        else if (child.X + child.Width > x + ViewWidth) x = child.X + child.Width - ViewWidth;
        if (child.Y < y) y = child.Y;
        else if (child.Y + child.Height > y + ViewHeight) y = child.Y + child.Height - ViewHeight;
        SetPos(x, y);
    }

    /// <summary>Whether any part of a child lies inside the view.</summary>
    public bool IsChildInView(GObject child) =>
        child.X + child.Width > posX && child.X < posX + ViewWidth && child.Y + child.Height > posY && child.Y < posY + ViewHeight;

    /// <summary>A wheel turn over the pane: positive notches scroll back toward the start, as on a page.</summary>
    internal bool OnWheel(float notches)
    {
        var (x, y) = (posX, posY);
        if (Vertical) Step(0, -notches);
        else Step(-notches, 0);
        return (x, y) != (posX, posY);
    }

    internal void OnTouchBegin(float px, float py)
    {
        touching = true;
        IsDragged = false;
        touchStart = (px, py);
        posAtStart = (posX, posY);
    }

    /// <summary>True once the touch drags the content.</summary>
    internal bool OnTouchMove(float px, float py)
    {
        if (!touching) return false;
        var t = Owner.GlobalTransform();
        var (dx, dy) = (px - touchStart.X, py - touchStart.Y);
        if (!IsDragged)
        {
            var along = (Horizontal ? MathF.Abs(dx) : 0) + (Vertical ? MathF.Abs(dy) : 0);
            if (along < TouchScrollSensitivity) return false;
            IsDragged = true;
        }
        SetPos(posAtStart.X - (Horizontal ? dx / t.ScaleX : 0), posAtStart.Y - (Vertical ? dy / t.ScaleY : 0));
        return true;
    }

    internal void OnTouchEnd()
    {
        touching = false;
        IsDragged = false;
    }

    /// <summary>Keeps the position inside the content after children or the size changed.</summary>
    internal void Clamp() => SetPos(posX, posY);
}
