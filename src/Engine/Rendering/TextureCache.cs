/*
 * Get hands render textures to TargetCache and sends plain textures and arrays through Upload,
 * which returns the cached copy while its stored version equals the texture's. On a mismatch the
 * old copy is unloaded and a callback for the texture's kind fills a native buffer for the new
 * one. Release and Dispose free only the copies made here; framebuffers stay with TargetCache.
 */
using Rl = Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Rendering;

// The GPU copies of textures, re-uploaded when a texture changes. A texture array goes up as one atlas of
// its layers stacked, layer 0 at the bottom; a render texture is its framebuffer's colour texture.
internal sealed unsafe class TextureCache(TargetCache targets) : IDisposable
{
    private readonly Dictionary<Texture, (Rl.Texture2D texture, int version)> textures = new();

    private delegate void Fill(Span<Color32> pixels);

    public Rl.Texture2D? Get(Texture texture)
    {
        switch (texture)
        {
            case RenderTexture rt:
                return targets.Get(rt).Texture;
            case Texture2D t:
                return Upload(t, t.width, t.height, pixels => t.Pixels.CopyTo(pixels));
            case Texture2DArray a:
                return Upload(a, a.width, a.height * a.depth, pixels =>
                {
                    // Each layer starts after the full pixel count of those before it: layer 2 of
                    // a 16x16 array begins at pixel 512.
                    for (var layer = 0; layer < a.depth; layer++) a.Layer(layer).CopyTo(pixels[(layer * a.width * a.height)..]);
                });
            default:
                return null;
        }
    }

    public void Release(Texture texture)
    {
        if (textures.Remove(texture, out var gt)) RaylibApi.UnloadTexture(gt.texture);
    }

    private Rl.Texture2D Upload(Texture t, int width, int height, Fill fill)
    {
        if (textures.TryGetValue(t, out var known) && known.version == t.version) return known.texture;
        // When the texture was not in the cache, known is the default value, so its Id is 0 and
        // there is nothing to unload.
        if (known.texture.Id != 0) RaylibApi.UnloadTexture(known.texture);
        // Four bytes per pixel, one for each channel of Color32. The image takes over this buffer
        // and UnloadImage frees it, which must wait until LoadTextureFromImage has read it.
        var buffer = RaylibApi.MemAlloc((uint)(width * height * 4));
        fill(new Span<Color32>(buffer, width * height));
        var image = new Rl.Image { Data = buffer, Width = width, Height = height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        var gpu = RaylibApi.LoadTextureFromImage(image);
        RaylibApi.UnloadImage(image);
        RaylibApi.SetTextureFilter(gpu, t.filterMode == FilterMode.Point ? Rl.TextureFilter.Point : Rl.TextureFilter.Bilinear);
        // Arrays are clamped whatever their wrapMode: repeating the atlas would join its top layer
        // to its bottom one.
        RaylibApi.SetTextureWrap(gpu, t.wrapMode == TextureWrapMode.Repeat && t is not Texture2DArray ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
        textures[t] = (gpu, t.version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (t, _) in textures.Values) RaylibApi.UnloadTexture(t);
        textures.Clear();
    }
}
