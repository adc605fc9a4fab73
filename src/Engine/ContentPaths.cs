namespace Engine;

// Finds the app's content files: beside the program (copied at build), or in the repository's content folder
// above it (when run from a build folder or a test).
public static class ContentPaths
{
    public const string DefaultFontFile = "fonts/DroidSansFallbackFull.ttf";
    public const string LatinFontFile = "fonts/DejaVuSans.ttf";

    public static string? Find(string relative)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content", relative);
        if (File.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", relative);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    // Loads the CJK font (with the Latin font as its fallback) into Font.Default once; false (with an error
    // logged) when it is not found.
    // Safe from any thread: a start-up may read the files on a pool thread while its window opens.
    public static bool LoadDefaultFont()
    {
        lock (fontGate)
        {
            if (Font.Default is not null) return true;
            var path = Find(DefaultFontFile);
            if (path is null)
            {
                Debug.LogError($"Font {DefaultFontFile} not found beside the app or in a content folder above it.");
                return false;
            }
            var font = Font.FromFile(path);
            if (Find(LatinFontFile) is { } latin) font.fallback = Font.FromFile(latin);
            // The table of the characters each font has is read now too, not at the first text drawn.
            for (var f = font; f is not null; f = f.fallback) f.HasCharacter('A');
            Font.Default = font;
            return true;
        }
    }

    private static readonly object fontGate = new();
}
