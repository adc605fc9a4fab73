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
        if (NativeObject is { } old && old != wrapper)
        {
            old.Detach();
            old.Host = null;
        }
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
                var line = LineSize * transform.ScaleY;
                if (line > 0 && corner > 0 && FillColor.A == 255)
                {
                    // A rounded outline: the line colour's shape with the fill's shape inset over it.
                    painter.FillRect(rect, Tint(LineColor, alpha), corner);
                    var inset = new Rect(rect.X + line, rect.Y + line, rect.Width - 2 * line, rect.Height - 2 * line);
                    painter.FillRect(inset, Tint(FillColor, alpha), MathF.Max(0, corner - line));
                    break;
                }
                if (FillColor.A > 0) painter.FillRect(rect, Tint(FillColor, alpha), corner);
                if (line > 0) painter.StrokeRect(rect, Tint(LineColor, alpha), line, corner);
                break;
            case GraphShape.Ellipse:
                painter.FillEllipse(rect, Tint(FillColor, alpha));
                break;
        }
        // A hosted engine object shows through its wrapper's texture, over the shape.
        var pixels = (W: (int)MathF.Ceiling(rect.Width), H: (int)MathF.Ceiling(rect.Height));
        if (NativeObject?.Render(Width, Height, pixels.W, pixels.H) is { } picture)
            painter.DrawTexture(new NTexture(picture, picture.width, picture.height), rect, Rgba.White.WithAlpha(alpha));
    }
}
