using System.Text;

namespace Engine.Bundles;

// Where a bundle's archive starts inside its file. The build tool writes that many padding bytes
// first and the reader skips them; both call this, so the rule lives only here.
public static class BundleOffset
{
    public const int Minimum = 16;
    public const int Spread = 240;

    // FNV-1a (32 bit) over the UTF-8 bytes of the name, folded into [Minimum, Minimum + Spread).
    public static ulong FromName(string bundleName)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(bundleName))
        {
            hash ^= b;
            hash *= 16777619u;
        }
        return (ulong)(Minimum + hash % Spread);
    }

    // The padding itself is derived from the name too, so a file cut at the wrong place never
    // looks like an archive.
    public static byte[] Padding(string bundleName)
    {
        var padding = new byte[FromName(bundleName)];
        var seed = (byte)padding.Length;
        for (var i = 0; i < padding.Length; i++)
            padding[i] = (byte)(seed + i * 31);
        return padding;
    }
}
