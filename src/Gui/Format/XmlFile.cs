/*
 * Parses XML bytes and lets later code report a fault by node alone. Load stores the file name as
 * an annotation on the root, and Error reads it back through the node's document together with the
 * node's line.
 */
using System.Xml;
using System.Xml.Linq;

namespace Gui.Format;

/// <summary>Loads a package XML file keeping its name and line numbers for error messages.</summary>
public static class XmlFile
{
    private sealed record SourceName(string Name);

    public static XElement Load(byte[] data, string name)
    {
        try
        {
            using var stream = new MemoryStream(data);
            // Without SetLineInfo the nodes carry no positions and LineOf would return 0, which
            // leaves the line out of the message.
            var doc = XDocument.Load(stream, LoadOptions.SetLineInfo);
            var root = doc.Root ?? throw new PackageFormatException(name, 0, "the file has no root element");
            root.AddAnnotation(new SourceName(name));
            return root;
        }
        catch (XmlException e)
        {
            throw new PackageFormatException(name, e.LineNumber, e.Message);
        }
    }

    /// <summary>
    /// Gives "?" for a node outside a document or in one that Load did not make.
    /// </summary>
    public static string FileOf(XObject node) => node.Document?.Root?.Annotation<SourceName>()?.Name ?? "?";

    public static int LineOf(XObject node) => node is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;

    public static PackageFormatException Error(XObject node, string problem) => new(FileOf(node), LineOf(node), problem);
}
