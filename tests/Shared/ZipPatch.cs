using System.Buffers.Binary;
using System.Text;

namespace TestSupport;

// Damages one entry of a ZIP-based file in place, as a broken download or a hostile bundle would:
// its central directory record gets another compression method or another declared size.
// Linked into the engine and the app tests.
internal static class ZipPatch
{
    public static void SetMethod(string file, string entryEnding, ushort method) =>
        Patch(file, entryEnding, (bytes, record) => BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(record + 10), method));

    public static void SetDeclaredSize(string file, string entryEnding, uint size) =>
        Patch(file, entryEnding, (bytes, record) => BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(record + 24), size));

    private static void Patch(string file, string entryEnding, Action<byte[], int> patch)
    {
        var bytes = File.ReadAllBytes(file);
        var found = false;
        for (var i = 0; i + 46 <= bytes.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i)) != 0x02014b50) continue;
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(i + 28));
            var name = Encoding.UTF8.GetString(bytes, i + 46, nameLength);
            if (!name.EndsWith(entryEnding, StringComparison.Ordinal)) continue;
            patch(bytes, i);
            found = true;
        }
        if (!found) throw new InvalidOperationException($"{file} has no entry ending in {entryEnding}.");
        File.WriteAllBytes(file, bytes);
    }
}
