namespace Gui.Format;

/// <summary>
/// Checks a package folder the way loading it would, and more: every component is built once, so bad values,
/// unknown attributes and unresolved names are found at build time, not on a child's screen.
/// </summary>
public static class PackageValidator
{
    public static ValidatedPackage Validate(IPackageSource source)
    {
        var package = UIPackage.Read(source);
        var files = new List<string> { UIPackage.DescriptionFile };
        foreach (var item in package.Items)
        {
            files.Add(item.File);
            if (item.Type == PackageItemType.Component) package.CreateObject(item)?.Dispose();
        }
        return new ValidatedPackage(package.Name, package.Id, files);
    }

    /// <summary>Checks the package in a content folder (content/ui/Name).</summary>
    public static ValidatedPackage ValidateFolder(string folder) => Validate(new FolderPackageSource(folder));
}
