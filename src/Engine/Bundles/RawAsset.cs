namespace Engine.Bundles;

// An asset whose kind has no decoder yet: its bytes and kind, as stored.
public sealed class RawAsset : Object
{
    public RawAsset(string name, string path, AssetKind kind, byte[] bytes)
    {
        this.name = name;
        this.path = path;
        this.kind = kind;
        this.bytes = bytes;
    }

    public string path { get; }
    public AssetKind kind { get; }
    public byte[] bytes { get; }
}
