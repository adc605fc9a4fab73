using System.Text;

namespace Engine.Bundles;

// A text or bytes asset: the raw bytes, and the same read as UTF-8.
public sealed class TextAsset(string name, byte[] bytes)
{
    private string? decoded;

    public string name { get; } = name;
    public byte[] bytes { get; } = bytes;
    public string text => decoded ??= new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');

    public override string ToString() => text;
}
