namespace Gui;

/// <summary>A plain shape (rectangle, ellipse or nothing) that can also host an engine object.</summary>
public sealed class GGraph : GObject
{
    public GraphShape Shape { get; set; }

    public Rgba FillColor { get; set; } = Rgba.White;

    public Rgba LineColor { get; set; } = Rgba.Black;

    public float LineSize { get; set; }

    public float CornerRadius { get; set; }

    public GoWrapper? NativeObject { get; private set; }

    /// <summary>Hosts an engine object in this graph; replaces the one hosted before.</summary>
    public void SetNativeObject(GoWrapper? wrapper)
    {
        if (NativeObject is { } old) old.Host = null;
        NativeObject = wrapper;
        if (wrapper == null) return;
        wrapper.Host = this;
        wrapper.Attach();
    }

    protected internal override void Draw(IGuiPainter painter, Transform2D transform, float alpha)
    {
        var rect = transform.Apply(new Rect(0, 0, Width, Height));
        var corner = CornerRadius * transform.ScaleY;
        switch (Shape)
        {
            case GraphShape.Rect:
                if (FillColor.A > 0) painter.FillRect(rect, Tint(FillColor, alpha), corner);
                if (LineSize > 0) painter.StrokeRect(rect, Tint(LineColor, alpha), LineSize * transform.ScaleY, corner);
                break;
            case GraphShape.Ellipse:
                painter.FillEllipse(rect, Tint(FillColor, alpha));
                break;
        }
    }
}
