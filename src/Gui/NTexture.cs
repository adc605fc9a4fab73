namespace Gui;

/// <summary>
/// A picture the toolkit can draw: either encoded PNG bytes from a package (decoded by the painter on first
/// draw) or a native texture handed over by the app (an engine texture).
/// </summary>
public sealed class NTexture
{
    public NTexture(object native, int width, int height)
    {
        Native = native;
        Width = width;
        Height = height;
    }

    private NTexture(byte[] png, int width, int height)
    {
        Png = png;
        Width = width;
        Height = height;
    }

    public static NTexture FromPng(byte[] png)
    {
        var (w, h) = PngHeader.ReadSize(png);
        return new NTexture(png, w, h);
    }

    public byte[]? Png { get; }

    /// <summary>The engine texture; painters may also cache the decoded PNG here.</summary>
    public object? Native { get; set; }

    public int Width { get; }
    public int Height { get; }
}
