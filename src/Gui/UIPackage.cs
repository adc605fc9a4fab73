using System.Xml.Linq;
using Gui.Format;

namespace Gui;

/// <summary>
/// A loaded UI package: its items by id and name, and the registry of all loaded packages. An item's address
/// is "ui://" + package id + item id; "ui://" + package name + "/" + item name is accepted too.
/// </summary>
public sealed class UIPackage
{
    public const string DescriptionFile = "package.xml";

    private static readonly Dictionary<string, UIPackage> byName = [];
    private static readonly Dictionary<string, UIPackage> byId = [];
    private readonly Dictionary<string, PackageItem> itemsById = [];
    private readonly Dictionary<string, PackageItem> itemsByName = [];
    private readonly List<PackageItem> items = [];

    private UIPackage(IPackageSource source, string id, string name)
    {
        Source = source;
        Id = id;
        Name = name;
    }

    public string Id { get; }
    public string Name { get; }
    public IPackageSource Source { get; }
    public IReadOnlyList<PackageItem> Items => items;

    /// <summary>When off, removing a package leaves its source (the app's bundle) alone.</summary>
    public static bool UnloadBundleByDefault { get; set; } = true;

    public static IReadOnlyCollection<UIPackage> Packages => byName.Values;

    /// <summary>Reads and registers a package; a package of the same name already loaded is returned as it is.</summary>
    public static UIPackage AddPackage(IPackageSource source)
    {
        var package = Read(source);
        if (byName.TryGetValue(package.Name, out var existing)) return existing;
        if (byId.ContainsKey(package.Id))
            throw new PackageFormatException(DescriptionFile, 0, $"package id {package.Id} of {package.Name} is already used by {byId[package.Id].Name}");
        byName[package.Name] = package;
        byId[package.Id] = package;
        return package;
    }

    /// <summary>Reads a package and all its component descriptions without registering it (also the build's check).</summary>
    public static UIPackage Read(IPackageSource source)
    {
        var description = PackageDescription.Read(source);
        var package = new UIPackage(source, description.Id, description.Name);
        foreach (var d in description.Items)
        {
            var item = new PackageItem(package, d.Id, d.Name, d.Type, d.File);
            var data = source.ReadFile(d.File) ?? throw new PackageFormatException(DescriptionFile, d.Line, $"{d.File} is missing");
            switch (d.Type)
            {
                case PackageItemType.Component:
                    item.ComponentXml = XmlFile.Load(data, d.File);
                    item.Extension = ComponentBuilder.ReadExtension(item.ComponentXml);
                    break;
                case PackageItemType.Image when !PngHeader.IsPng(data):
                    throw new PackageFormatException(DescriptionFile, d.Line, $"{d.File} is not a PNG image");
            }
            package.itemsById[item.Id] = item;
            package.itemsByName[item.Name] = item;
            package.items.Add(item);
        }
        return package;
    }

    /// <summary>Forgets a package by name or id; its source is unloaded only when <see cref="UnloadBundleByDefault"/> is on.</summary>
    public static void RemovePackage(string nameOrId)
    {
        if (!byName.TryGetValue(nameOrId, out var package) && !byId.TryGetValue(nameOrId, out package)) return;
        byName.Remove(package.Name);
        byId.Remove(package.Id);
        package.FreeDecodedPictures();
        if (UnloadBundleByDefault) package.Source.Unload();
    }

    // Views open and close their packages again and again: the engine textures painters decoded from the
    // package's pictures go with it (at the end of the frame, once drawn). A picture still shown decodes again.
    private void FreeDecodedPictures()
    {
        foreach (var item in items)
            if (item.Texture is { Png: not null, Native: Engine.Object decoded } picture)
            {
                picture.Native = null;
                Engine.Object.Destroy(decoded);
            }
    }

    public static void RemoveAllPackages()
    {
        foreach (var package in byName.Values.ToArray()) RemovePackage(package.Name);
    }

    public static UIPackage? GetByName(string name) => byName.GetValueOrDefault(name);

    public static UIPackage? GetById(string id) => byId.GetValueOrDefault(id);

    public static PackageItem? GetItemByURL(string? url)
    {
        if (url == null || !url.StartsWith("ui://", StringComparison.OrdinalIgnoreCase)) return null;
        var rest = url[5..];
        var slash = rest.IndexOf('/');
        if (slash >= 0) return GetByName(rest[..slash])?.GetItemByName(rest[(slash + 1)..]);
        return rest.Length > PackageDescription.PackageIdLength
            ? GetById(rest[..PackageDescription.PackageIdLength])?.GetItem(rest[PackageDescription.PackageIdLength..])
            : null;
    }

    public static string? GetItemURL(string pkgName, string resName) => GetByName(pkgName)?.GetItemByName(resName)?.Url;

    /// <summary>The texture of an image item or the clip of a sound item at an address, or none.</summary>
    public static object? GetItemAssetByURL(string url) => GetItemByURL(url) is { } item ? item.Owner.GetItemAsset(item) : null;

    public static GObject? CreateObject(string pkgName, string resName) => GetByName(pkgName)?.CreateObject(resName);

    public static GObject? CreateObjectFromURL(string? url) => GetItemByURL(url) is { } item ? item.Owner.CreateObject(item) : null;

    public PackageItem? GetItem(string id) => itemsById.GetValueOrDefault(id);

    public PackageItem? GetItemByName(string name) => itemsByName.GetValueOrDefault(name);

    public GObject? CreateObject(string resName) => GetItemByName(resName) is { } item ? CreateObject(item) : null;

    /// <summary>A new object from an item: components through the object factory, images as pictures.</summary>
    public GObject? CreateObject(PackageItem item)
    {
        switch (item.Type)
        {
            case PackageItemType.Component:
                var com = UIObjectFactory.NewComponent(item);
                com.PackageItem = item;
                com.Name = item.Name;
                com.ConstructFromXML(item.ComponentXml!);
                return com;
            case PackageItemType.Image:
                var texture = GetTexture(item);
                var image = new GImage { Name = item.Name, Texture = texture, PackageItem = item };
                if (texture != null) image.SetSize(texture.Width, texture.Height);
                return image;
            default:
                return null;
        }
    }

    public object? GetItemAsset(PackageItem item) => item.Type switch
    {
        PackageItemType.Image => GetTexture(item),
        PackageItemType.Sound => item.Sound ??= Source.ReadFile(item.File) is { } data ? GuiServices.SoundFactory(item, data) : null,
        _ => item.ComponentXml,
    };

    public NTexture? GetTexture(PackageItem item)
    {
        if (item.Type != PackageItemType.Image) return null;
        return item.Texture ??= Source.ReadFile(item.File) is { } data && PngHeader.IsPng(data) ? NTexture.FromPng(data) : null;
    }

    public override string ToString() => $"{Name} ({Id})";
}
