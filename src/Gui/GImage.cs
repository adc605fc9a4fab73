namespace Gui;

/// <summary>A picture from a package, stretched over its rectangle and tinted.</summary>
public sealed class GImage : GObject
{
    public NTexture? Texture { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    protected internal override void Draw(IGuiPainter painter, Transform2D transform, float alpha)
    {
        if (Texture != null) painter.DrawTexture(Texture, transform.Apply(new Rect(0, 0, Width, Height)), Tint(Color, alpha));
    }
}
