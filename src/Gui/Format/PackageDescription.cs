/*
 * Turns a package folder's XML into a checked package id, name and item list. Read fetches the
 * bytes from the source and hands the parsed root to Parse, which checks the root first and then
 * walks its child elements in document order. The first fault throws a PackageFormatException, so
 * a caller gets a complete description or none. Ids left out of the XML come from DerivedId, which
 * depends only on names.
 */
using System.Text;
using System.Xml.Linq;

namespace Gui.Format;

/// <summary>
/// The file "package.xml" of a package folder:
/// <code>
/// &lt;package name="Dialog" id="qi7hhj9t"&gt;
///   &lt;component name="AlertBox"/&gt;            file defaults to AlertBox.xml
///   &lt;image name="panel" file="panel.png"/&gt;  file defaults to panel.png
///   &lt;sound name="pop" id="i5901u" file="pop.wav"/&gt;
/// &lt;/package&gt;
/// </code>
/// Ids are optional; when absent they are derived from the names, so they stay the same between builds.
/// </summary>
public sealed record PackageDescription(string Id, string Name, IReadOnlyList<PackageItemDescription> Items)
{
    public const int PackageIdLength = 8;
    private const int MaxItemIdLength = 16;

    public static PackageDescription Read(IPackageSource source)
    {
        var data = source.ReadFile(UIPackage.DescriptionFile)
            ?? throw new PackageFormatException(UIPackage.DescriptionFile, 0, "the package has no package.xml");
        return Parse(XmlFile.Load(data, UIPackage.DescriptionFile));
    }

    public static PackageDescription Parse(XElement root)
    {
        if (root.Name != "package") throw XmlFile.Error(root, $"the root element must be <package>, not <{root.Name}>");
        CheckAttributes(root, "name", "id");
        var name = XmlValues.Required(root, "name");
        // Only an absent id is derived. An empty one, id="", is not null, so it goes on to the
        // length check and is rejected.
        var id = XmlValues.Text(root, "id") ?? DerivedId(name, PackageIdLength);
        if (id.Length != PackageIdLength || !IsIdText(id))
            throw XmlFile.Error(root, $"package id \"{id}\" must be {PackageIdLength} lower-case letters or digits");

        var items = new List<PackageItemDescription>();
        var ids = new HashSet<string>();
        var names = new HashSet<string>();
        foreach (var el in root.Elements())
        {
            var (type, extension) = el.Name.LocalName switch
            {
                "component" => (PackageItemType.Component, ".xml"),
                "image" => (PackageItemType.Image, ".png"),
                "sound" => (PackageItemType.Sound, ".wav"),
                _ => throw XmlFile.Error(el, $"unknown item <{el.Name}>: use component, image or sound"),
            };
            CheckAttributes(el, "name", "id", "file");
            var itemName = XmlValues.Required(el, "name");
            // The package name is part of the hashed text, so renaming the package changes its
            // derived item ids as well as its own.
            var itemId = XmlValues.Text(el, "id") ?? DerivedId(name + "/" + itemName, 6);
            if (itemId.Length is 0 or > MaxItemIdLength || !IsIdText(itemId))
                throw XmlFile.Error(el, $"item id \"{itemId}\" must be 1 to {MaxItemIdLength} lower-case letters or digits");
            var file = XmlValues.Text(el, "file") ?? itemName + extension;
            // Splitting on both separators rejects "..\a.png" on systems where a backslash is not
            // a path separator. Only a whole ".." segment counts, so "a..b.png" passes.
            if (Path.IsPathRooted(file) || file.Split('/', '\\').Contains(".."))
                throw XmlFile.Error(el, $"file \"{file}\" must be inside the package folder");
            if (!names.Add(itemName)) throw XmlFile.Error(el, $"two items are named \"{itemName}\"");
            // This also catches two different names whose derived ids collide, which six
            // characters make possible; an explicit id on one of them resolves it.
            if (!ids.Add(itemId)) throw XmlFile.Error(el, $"two items have the id \"{itemId}\" (set a different id on one)");
            items.Add(new PackageItemDescription(itemId, itemName, type, file, XmlFile.LineOf(el)));
        }
        return new PackageDescription(id, name, items);
    }

    /// <summary>
    /// Rejecting unknown attributes turns a misspelling such as "flie" into an error, where it
    /// would otherwise silently give the default.
    /// </summary>
    private static void CheckAttributes(XElement el, params string[] allowed)
    {
        foreach (var a in el.Attributes())
            if (!allowed.Contains(a.Name.LocalName))
                throw XmlFile.Error(a, $"<{el.Name}> has no attribute {a.Name}");
    }

    private static bool IsIdText(string id) => id.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9');

    /// <summary>A stable id from a name: FNV-1a over its UTF-8 bytes, in base 36.</summary>
    public static string DerivedId(string name, int length)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(name))
        {
            hash ^= b;
            // The product is meant to wrap at 64 bits; checked arithmetic would throw here.
            hash *= 1099511628211UL;
        }
        var chars = new char[length];
        for (var i = 0; i < length; i++)
        {
            // Digits come out lowest first: a hash of 71 with length 4 gives 71 % 36 = 35 'z',
            // then 1, then zeros, so "z100". Changing the order or alphabet would change the
            // derived ids.
            chars[i] = "0123456789abcdefghijklmnopqrstuvwxyz"[(int)(hash % 36)];
            hash /= 36;
        }
        return new string(chars);
    }
}
