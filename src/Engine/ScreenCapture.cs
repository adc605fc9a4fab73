namespace Engine;

public static class ScreenCapture
{
    // Saves the current frame, once drawn, as a PNG at that path (folders are made as needed).
    public static void CaptureScreenshot(string path) => World.Current.Screenshots.Add(Path.GetFullPath(path));
}
