namespace Engine.Bundles;

// An asset whose kind has no decoder yet: its bytes and kind, as stored.
public sealed class RawAsset(string name, string path, AssetKind kind, byte[] bytes)
{
    public string name { get; } = name;
    public string path { get; } = path;
    public AssetKind kind { get; } = kind;
    public byte[] bytes { get; } = bytes;
}
