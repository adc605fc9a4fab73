namespace Engine.Rendering;

// Draws nothing; the scene, layout and ray casts still run the same code.
public sealed class NullBackend : IRenderBackend
{
    public NullBackend(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    public void Dispose() { }
}
