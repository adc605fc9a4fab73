namespace Engine;

// Replaces a file in one step: the bytes go to a temporary file beside it, which is then moved over it.
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = $"{full}.{Guid.NewGuid():N}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (mode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }

    // Removes the temporary copies a write or a download cut short (a kill, a power loss) left under
    // the folder; some hold secrets such as the login token. Run at start, before anything writes.
    public static int RemoveLeftovers(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        var removed = 0;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        foreach (var file in Directory.EnumerateFiles(folder, "*.*", options))
        {
            if (!IsLeftover(Path.GetFileName(file))) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"A leftover temporary file could not be removed: {e.Message}");
            }
        }
        return removed;
    }

    // "<file>.<32 hex digits>.tmp" (WriteAllBytes) and ".part" (downloads of WebRequest).
    private static bool IsLeftover(string name)
    {
        const int id = 32;
        var suffix = name.EndsWith(".tmp", StringComparison.Ordinal) || name.EndsWith(".part", StringComparison.Ordinal) ? name.Length - name.LastIndexOf('.') : 0;
        if (suffix == 0 || name.Length < id + suffix + 2 || name[^(id + suffix + 1)] != '.') return false;
        return !name.AsSpan(name.Length - id - suffix, id).ContainsAnyExcept("0123456789abcdef");
    }

    public static void WriteAllText(string path, string text, UnixFileMode? mode = null) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), mode);
}
