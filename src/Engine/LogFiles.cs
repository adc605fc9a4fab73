namespace Engine;

// One log file per start: before a start writes "Player.log", the earlier ones move up a number
// ("Player.1.log" is the start before) and only the last few are kept. The hosts do it (HostOptions.
// LogFilesKept); scripts cannot reach it to move files.
internal static class LogFiles
{
    public static void Rotate(string path, int kept)
    {
        if (kept < 1) return;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var extension = Path.GetExtension(path);
        string Numbered(int n) => Path.Combine(folder, $"{stem}.{n}{extension}");
        try
        {
            if (!File.Exists(path)) return;
            File.Delete(Numbered(kept - 1));
            for (var n = kept - 2; n >= 1; n--)
                if (File.Exists(Numbered(n))) File.Move(Numbered(n), Numbered(n + 1), overwrite: true);
            if (kept > 1) File.Move(path, Numbered(1), overwrite: true);
            else File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new start still logs; it appends to the old file instead.
            Console.Error.WriteLine($"Earlier log files could not be moved: {e.Message}");
        }
    }
}
