using System.Text;

namespace Engine.Bundles;

// A text or bytes asset: the raw bytes, and the same read as UTF-8.
public sealed class TextAsset : Object
{
    private string? decoded;

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    public byte[] bytes { get; }
    public string text => decoded ??= new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');

    public override string ToString() => text;
}
