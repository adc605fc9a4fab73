namespace Engine.Rendering;

// What draws a frame: the Raylib window or nothing at all. Only backends talk to the graphics library.
public interface IRenderBackend : IDisposable
{
    int Width { get; }
    int Height { get; }
}
