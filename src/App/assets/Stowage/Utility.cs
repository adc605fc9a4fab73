using AppFramework.Lua;
using Engine.Bundles;
using Engine;

namespace Plugins.Stowage;

// Folders and addresses of bundles: the package (shipped), the update folder (downloaded) and the server.
[NoHotfix]
public static class Utility
{
    public const string AssetBundles = "AssetBundles";

    // The package base folder; the engine's streaming-assets folder when unset.
    public static string dataPath = "";

    // The content server's base address for updates.
    public static string downloadURL = "";

    public static string updatePath => Application.persistentDataPath + "/" + AssetBundles + "/" + GetPlatform() + "/";

    public static string GetPlatform() => BundlePlatform.Current;

    public static string GetRelativePath4Update(string path) => updatePath + path;

    public static string GetDownloadURL(string filename) => downloadURL + "/" + GetPlatform() + "/" + filename;

    public static string GetWebUrlFromDataPath(string filename) => PackageFolder + filename;

    public static string PackageFolder => dataPath + "/" + AssetBundles + "/" + GetPlatform() + "/";

    // Bundle names come from version tables and manifests, which may be downloaded: a name becomes
    // a path only when it cannot leave the bundle folder ('/'-separated plain parts, no '..', '\' or ':').
    public static bool IsSafeBundleName(string? name) =>
        !string.IsNullOrEmpty(name)
        && name.IndexOfAny(['\\', ':', '\0']) < 0
        && name.Split('/').All(part => part is not ("" or "." or ".."));

    public static bool TryGetUpdateFilePath(string name, out string path)
    {
        path = IsSafeBundleName(name) ? GetRelativePath4Update(name) : "";
        if (path.Length == 0)
            Debug.LogWarning("Refused bundle name " + name + ": it is not a plain file name inside the bundle folder.");
        return path.Length > 0;
    }
}
