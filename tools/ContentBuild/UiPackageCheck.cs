using Gui.Format;

namespace ContentBuild;

// UI package bundles are checked the way the toolkit loads them, so a broken package fails the build with the
// file and line at fault instead of failing on a child's screen.
public static class UiPackageCheck
{
    // Where the UI manager loads its packages from: "assets/uiassets/<package>_ab".
    public const string BundlePrefix = "assets/uiassets/";
    public const string BundleSuffix = "_ab";

    // A bundle named as a UI package, or one whose folder holds a package description.
    public static bool IsUiPackage(BundleSource bundle, string folder) =>
        bundle.name.StartsWith(BundlePrefix, StringComparison.Ordinal) && bundle.name.EndsWith(BundleSuffix, StringComparison.Ordinal)
        || File.Exists(Path.Combine(folder, Gui.UIPackage.DescriptionFile));

    // Generated files (a package's pictures made by the build) are checked as if they lay in the folder.
    public static void Check(BundleSource bundle, string folder, IReadOnlyDictionary<string, byte[]>? generated = null)
    {
        if (!IsUiPackage(bundle, folder)) return;
        if (!Directory.Exists(folder))
            throw new ContentBuildException($"Bundle \"{bundle.name}\": UI package folder {bundle.folder} does not exist.");
        var staged = generated is { Count: > 0 } ? Stage(folder, generated) : null;
        try
        {
            PackageValidator.ValidateFolder(staged ?? folder);
        }
        catch (PackageFormatException e)
        {
            throw new ContentBuildException($"Bundle \"{bundle.name}\": {bundle.folder.TrimEnd('/')}/{e.Message}");
        }
        finally
        {
            if (staged is not null) Directory.Delete(staged, recursive: true);
        }
    }

    private static string Stage(string folder, IReadOnlyDictionary<string, byte[]> generated)
    {
        var staged = Directory.CreateTempSubdirectory("uipackage-").FullName;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(staged, Path.GetRelativePath(folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        foreach (var (name, data) in generated)
        {
            var target = Path.Combine(staged, name.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, data);
        }
        return staged;
    }
}
