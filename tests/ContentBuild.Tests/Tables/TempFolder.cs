/*
 * Gives a test its own new folder under the system's temporary directory and deletes it with
 * everything inside on Dispose; Write creates missing parent folders first.
 */
namespace ContentBuild.Tests.Tables;

internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("tables-").FullName;

    public string Sub(string name) => System.IO.Path.Combine(Path, name);

    public string Write(string relative, string text)
    {
        var file = Sub(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
