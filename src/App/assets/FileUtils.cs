using Plugins.Stowage;

// Whole-text reads from the app package.
public static partial class FileUtils
{
    // Blocking. A file the package lacks reads as empty text, like an empty answer.
    public static string ReadAllTextFromPackage(string path)
    {
        var file = Utility.GetWebUrlFromDataPath(path);
        return File.Exists(file) ? File.ReadAllText(file) : "";
    }
}
