using System.Xml.Linq;

namespace Gui;

/// <summary>One resource of a package: a component description, an image or a sound.</summary>
public sealed class PackageItem
{
    internal PackageItem(UIPackage owner, string id, string name, PackageItemType type, string file)
    {
        Owner = owner;
        Id = id;
        Name = name;
        Type = type;
        File = file;
    }

    public UIPackage Owner { get; }
    public string Id { get; }
    public string Name { get; }
    public PackageItemType Type { get; }

    /// <summary>The item's file within the package.</summary>
    public string File { get; }

    public string Url => "ui://" + Owner.Id + Id;

    public ComponentExtension Extension { get; internal set; }

    internal XElement? ComponentXml { get; set; }
    internal NTexture? Texture { get; set; }
    internal object? Sound { get; set; }
}
