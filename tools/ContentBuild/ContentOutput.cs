namespace ContentBuild;

// Lays a build out on disk:
//   package: <package>/AssetBundles/<platform>/<bundle> and versions.txt (what ships with the app)
//   server:  <server>/<platform>/<bundle>.<md5>, versions.txt and versions.txt.md5 (what the content server serves)
public static class ContentOutput
{
    public const string BundlesFolder = "AssetBundles";

    public static string PackageFolder(string packageRoot, string platform) => Path.Combine(packageRoot, BundlesFolder, platform);

    public static string ServerFolder(string serverRoot, string platform) => Path.Combine(serverRoot, platform);

    // The version table is signed with the given key, or the one the signing settings name.
    public static void Write(BuildResult result, string packageRoot, string serverRoot, Signing.ContentSigner? signer = null)
    {
        var package = Fresh(PackageFolder(packageRoot, result.Platform));
        foreach (var bundle in result.Bundles.Where(b => b.InPackage))
            WriteFile(package, bundle.Name, bundle.Data);
        WriteFile(package, BuildResult.VersionsFile, result.VersionsBytes);
        var resources = Fresh(Path.Combine(packageRoot, BuildResult.ResourcesFolder));
        foreach (var (path, data) in result.Resources)
            WriteFile(resources, path, data);

        var server = Fresh(ServerFolder(serverRoot, result.Platform));
        foreach (var bundle in result.Bundles)
            WriteFile(server, bundle.ServerFileName, bundle.Data);
        WriteFile(server, BuildResult.VersionsFile, result.VersionsBytes);
        WriteFile(server, BuildResult.VersionsDigestFile, System.Text.Encoding.UTF8.GetBytes(result.VersionsMd5));

        using var owned = signer is null ? Signing.ContentSigner.FromSettings() : null;
        (signer ?? owned!).WriteInto(result.VersionsBytes, package, server);
    }

    // Writes only when the version table differs from the one already laid out (it names every bundle's
    // digest, so equal tables mean equal bundles) or a built-in resource differs. True when it wrote.
    public static bool WriteIfChanged(BuildResult result, string packageRoot, string serverRoot)
    {
        var package = Path.Combine(PackageFolder(packageRoot, result.Platform), BuildResult.VersionsFile);
        var digest = Path.Combine(ServerFolder(serverRoot, result.Platform), BuildResult.VersionsDigestFile);
        if (File.Exists(package) && File.Exists(digest)
            && File.ReadAllText(package) == result.VersionsText && File.ReadAllText(digest) == result.VersionsMd5
            && SameResources(result, Path.Combine(packageRoot, BuildResult.ResourcesFolder)))
            return false;
        Write(result, packageRoot, serverRoot);
        return true;
    }

    private static bool SameResources(BuildResult result, string folder) =>
        (Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Count() : 0) == result.Resources.Count
        && result.Resources.All(r => File.Exists(Path.Combine(folder, r.Key)) && File.ReadAllBytes(Path.Combine(folder, r.Key)).AsSpan().SequenceEqual(r.Value));

    // Only the platform folder is emptied: bundles of an earlier build must not linger.
    private static string Fresh(string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static void WriteFile(string folder, string relative, byte[] data)
    {
        var path = Path.Combine(folder, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }
}
