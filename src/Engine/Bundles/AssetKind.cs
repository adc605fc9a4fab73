/*
 * Tags each asset so that its decoder and compression can be chosen.
 */
namespace Engine.Bundles;

public enum AssetKind
{
    Text,
    Bytes,
    Texture,
    Audio,
    Mesh,
    Material,
    Scene,
    Template,
    Font,
    Data,
    BundleManifest,
}
