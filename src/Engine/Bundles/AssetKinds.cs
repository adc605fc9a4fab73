/*
 * Maps a file extension, in upper or lower case, to the asset kind that picks its decoder; files
 * with other extensions are passed over when a bundle is opened and refused when one is built.
 */
namespace Engine.Bundles;

// The kind of an asset follows from its file name; the build tool and the reader share this table.
public static class AssetKinds
{
    private static readonly Dictionary<string, AssetKind> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".txt"] = AssetKind.Text,
        [".json"] = AssetKind.Text,
        [".xml"] = AssetKind.Text,
        [".csv"] = AssetKind.Text,
        [".bytes"] = AssetKind.Bytes,
        [".png"] = AssetKind.Texture,
        [".wav"] = AssetKind.Audio,
        [".ogg"] = AssetKind.Audio,
        [".mp3"] = AssetKind.Audio,
        [".mesh"] = AssetKind.Mesh,
        [".mat"] = AssetKind.Material,
        [".vessa"] = AssetKind.Scene,
        [".tessel"] = AssetKind.Template,
        [".ttf"] = AssetKind.Font,
        [".otf"] = AssetKind.Font,
        [".asset"] = AssetKind.Data,
        [".manifest"] = AssetKind.BundleManifest,
    };

    public static IEnumerable<string> Extensions => ByExtension.Keys;

    /// <summary>
    /// Only the part from the last dot counts: "a.b.PNG" is looked up as ".PNG" and gives Texture.
    /// A name without a dot gives false.
    /// </summary>
    public static bool TryFromFileName(string fileName, out AssetKind kind) =>
        ByExtension.TryGetValue(Path.GetExtension(fileName), out kind);
}
