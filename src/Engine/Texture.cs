namespace Engine;

// Pixels are kept bottom row first, so texture coordinate (0, 0) is the bottom-left corner.
public abstract class Texture : Object
{
    internal int version;

    public int width { get; protected set; }
    public int height { get; protected set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    // Counts the changes of the pixels, so a picture made from this texture knows when to be made again.
    public int updateCount => version;

    internal override void DestroyNow()
    {
        destroyed = true;
        Rendering.Graphics.Release(this);
    }
}
