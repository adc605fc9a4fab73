namespace Gui.Format;

/// <summary>One line of a package description: an item's id, name, kind and file.</summary>
public sealed record PackageItemDescription(string Id, string Name, PackageItemType Type, string File, int Line);
