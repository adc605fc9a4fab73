namespace Gui;

/// <summary>Where a package's files come from (an opened bundle, or a folder while authoring).</summary>
public interface IPackageSource
{
    /// <summary>The bytes of a file of the package by its name relative to the package ("package.xml"), or none.</summary>
    byte[]? ReadFile(string name);

    /// <summary>Frees the source; the toolkit calls it only when <see cref="UIPackage.UnloadBundleByDefault"/> is on.</summary>
    void Unload();
}
