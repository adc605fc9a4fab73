/*
 * Keeps one framebuffer per RenderTexture, created by the first Get at the size the texture has
 * then, and owns it until Release or Dispose unloads it. These calls need the window's graphics
 * context to exist.
 */
using Rl = Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Rendering;

// The GPU framebuffers of render textures, made on first use.
internal sealed class TargetCache : IDisposable
{
    private readonly Dictionary<RenderTexture, Rl.RenderTexture2D> targets = new();

    public Rl.RenderTexture2D Get(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var t)) return t;
        t = RaylibApi.LoadRenderTexture(rt.width, rt.height);
        targets[rt] = t;
        return t;
    }

    /// <summary>
    /// Never creates a framebuffer: false means that nothing has asked Get for this texture since
    /// it was last released.
    /// </summary>
    public bool TryGet(RenderTexture rt, out Rl.RenderTexture2D target) => targets.TryGetValue(rt, out target);

    public void Release(RenderTexture rt)
    {
        if (targets.Remove(rt, out var t)) RaylibApi.UnloadRenderTexture(t);
    }

    public void Dispose()
    {
        foreach (var t in targets.Values) RaylibApi.UnloadRenderTexture(t);
        targets.Clear();
    }
}
