namespace Engine;

// A texture that a camera draws into; it can then be drawn like any other texture.
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture has at least one pixel.");
        this.width = width;
        this.height = height;
        this.depth = depth;
        name = "RenderTexture";
    }

    public int depth { get; }

    // The 2D layer draws into it keeping premultiplied colour and true coverage, and draws it as a
    // premultiplied texture: a picture composed here once looks as if its parts were drawn on the screen.
    public bool premultipliedAlpha { get; set; }

    // The last frame's pixels, bottom row first; null without a window.
    public Texture2D? ReadPixels() => Rendering.Graphics.Backend?.ReadPixels(this);
}
