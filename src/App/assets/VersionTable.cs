using Engine;
using Plugins.Stowage;
using System.Text;

// Reading and writing whole version tables ("versions.txt").
public static class VersionTable
{
    // A later line with the same name replaces the earlier; lines without a name are left out, and so are
    // names that could not stay a file inside the bundle folder (tables may come from the server).
    public static void LoadVersions(string text, Dictionary<string, AssetVersionInfo> versions)
    {
        versions.Clear();
        using var reader = new StringReader(text);
        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            var info = new AssetVersionInfo();
            info.ParseString(line);
            if (info.Name.Length == 0)
                continue;
            if (Utility.IsSafeBundleName(info.Name))
                versions[info.Name] = info;
            else
                Debug.LogWarning("Refused bundle name " + info.Name + " in a version table: it is not a plain file name inside the bundle folder.");
        }
    }

    public static string ToText(IEnumerable<AssetVersionInfo> versions)
    {
        var text = new StringBuilder();
        foreach (var info in versions)
            text.Append(info).Append('\n');
        return text.ToString();
    }

    // Written to a temp file beside the table and moved over it, so a crash leaves the old or the new table, never none.
    public static void WriteAtomically(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }
}
