namespace EndToEnd;

// One build of content/ for the whole test run; each app run keeps its own user data folder.
public static class SharedContent
{
    private static readonly Lazy<string> folder = new(() =>
    {
        var path = Directory.CreateTempSubdirectory("endtoend-content-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(path);
        return path;
    });

    public static string Folder => folder.Value;

    public static void TryDelete(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
