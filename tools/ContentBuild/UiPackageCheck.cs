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

    public static void Check(BundleSource bundle, string folder)
    {
        if (!IsUiPackage(bundle, folder)) return;
        if (!Directory.Exists(folder))
            throw new ContentBuildException($"Bundle \"{bundle.name}\": UI package folder {bundle.folder} does not exist.");
        try
        {
            PackageValidator.ValidateFolder(folder);
        }
        catch (PackageFormatException e)
        {
            throw new ContentBuildException($"Bundle \"{bundle.name}\": {bundle.folder.TrimEnd('/')}/{e.Message}");
        }
    }
}
