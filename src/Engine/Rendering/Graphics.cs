namespace Engine.Rendering;

// Draws the scene's cameras through the installed backend.
public static class Graphics
{
    private static IRenderBackend? backend;

    public static IRenderBackend? Backend => backend;

    public static void Install(IRenderBackend b) => backend = b;

    public static void DrawFrame(IRenderBackend b)
    {
    }
}
