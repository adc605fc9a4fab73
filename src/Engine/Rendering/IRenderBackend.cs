namespace Engine.Rendering;

// What draws a frame: the Raylib window or nothing at all. Only backends talk to the graphics library.
// A frame is BeginFrame, each camera's view, the 2D layer, captures, EndFrame.
public interface IRenderBackend : IDisposable
{
    int Width { get; }
    int Height { get; }

    void BeginFrame();
    void DrawCamera(in CameraView view, IReadOnlyList<MeshDraw> draws);
    void Draw2D(IReadOnlyList<DrawCommand2D> commands);
    void Capture(string path);
    void EndFrame();

    // The pixels of a render target after its last draw, bottom row first; null when nothing was drawn.
    Texture2D? ReadPixels(RenderTexture target);

    // Frees what the backend keeps for a mesh or texture.
    void Release(Object resource);
}
