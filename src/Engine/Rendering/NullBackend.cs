/*
 * Stands in for a window by recording what it is asked to draw, so callers can inspect a frame
 * afterwards. BeginFrame empties the camera record, DrawCamera adds to it, Draw2D replaces the 2D
 * list, and EndFrame counts the frame.
 */
namespace Engine.Rendering;

// Draws nothing; the scene, layout and ray casts still run the same code.
public sealed class NullBackend : IRenderBackend
{
    /// <summary>
    /// Limits the screenshot warning to one per backend, however often Capture is called.
    /// </summary>
    private bool warned;

    public NullBackend(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int FramesDrawn { get; private set; }
    public int LastDrawCount { get; private set; }
    public IReadOnlyList<DrawCommand2D> Last2D { get; private set; } = [];

    // This frame's cameras in drawing order, each with what it drew.
    public IReadOnlyList<(CameraView View, IReadOnlyList<MeshDraw> Draws)> LastCameras => cameras;

    private readonly List<(CameraView, IReadOnlyList<MeshDraw>)> cameras = new();

    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public void BeginFrame()
    {
        // Last2D is not reset here: it keeps the previous list until Draw2D is called again.
        LastDrawCount = 0;
        cameras.Clear();
    }

    public void DrawCamera(in CameraView view, IReadOnlyList<MeshDraw> draws)
    {
        LastDrawCount += draws.Count;
        // Holds the caller's list itself, not a copy, so later changes to that list show up in
        // LastCameras.
        cameras.Add((view, draws));
    }
    public void Draw2D(IReadOnlyList<DrawCommand2D> commands) => Last2D = commands;

    public void Capture(string path)
    {
        if (warned) return;
        warned = true;
        Debug.LogWarning($"No window, so no screenshot is written ({path}).");
    }

    public void EndFrame() => FramesDrawn++;
    public Texture2D? ReadPixels(RenderTexture target) => null;
    public void Release(Object resource) { }
    public void Dispose() { }
}
