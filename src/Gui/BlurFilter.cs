namespace Gui;

/// <summary>Blurs what a loader or painted component draws; the size is the kernel radius in pixels.</summary>
public sealed class BlurFilter(float blurSize = 1)
{
    public float BlurSize { get; set; } = blurSize;
}
