namespace Engine;

// Layers of equal size under one texture. A mesh picks the layer per vertex with the x of its uv2;
// its uv (from 0 to 1) addresses the inside of that layer.
public sealed class Texture2DArray : Texture
{
    private readonly Color32[][] layers;

    public Texture2DArray(int width, int height, int depth)
    {
        if (width <= 0 || height <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(depth), "A texture array has at least one pixel and one layer.");
        this.width = width;
        this.height = height;
        this.depth = depth;
        layers = Enumerable.Range(0, depth).Select(_ => new Color32[width * height]).ToArray();
        name = "Texture2DArray";
    }

    public int depth { get; }

    internal ReadOnlySpan<Color32> Layer(int index) => layers[index];

    public Color32[] GetPixels32(int layer) => (Color32[])layers[layer].Clone();

    // Pixels bottom row first, as for Texture2D.
    public void SetPixels32(Color32[] colors, int layer)
    {
        if (colors.Length != width * height) throw new ArgumentException($"Expected {width * height} pixels.", nameof(colors));
        colors.CopyTo(layers[layer], 0);
    }

    // Copies a texture of the same size into a layer.
    public void SetLayer(Texture2D source, int layer)
    {
        if (source.width != width || source.height != height) throw new ArgumentException($"Layers are {width}x{height}.", nameof(source));
        source.Pixels.CopyTo(layers[layer]);
    }

    public void Apply() => version++;
}
