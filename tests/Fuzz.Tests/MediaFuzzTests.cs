using System.Buffers.Binary;
using Engine;
using Gui;
using Xunit.Abstractions;

namespace Fuzz.Tests;

// Sounds and pictures come in bundles and UI packages. A file that is not what it says decodes to null
// (the loaders log and go on); the UI toolkit's header reader refuses a file that is no PNG with a
// FormatException, and is only asked after the package checked the header.
public sealed class MediaFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void A_damaged_WAV_decodes_or_reads_as_no_sound() =>
        Fuzzing.Run("WAV", [Samples.Content("ui/CommonAssets/click.wav"), Samples.Content("ui/CommonAssets/dialog.wav"), Wav(3, 32, 2)],
            text: false, bytes => AudioClip.FromWav(bytes) is not null, _ => false, output);

    [Theory]
    [InlineData("tone.mp3")]
    [InlineData("tone.ogg")]
    public void A_damaged_compressed_sound_decodes_or_reads_as_no_sound(string file) =>
        Fuzzing.Run(file, [Samples.Fixture(file)], text: false, bytes => AudioClip.FromFile(bytes) is not null, _ => false, output);

    [Fact]
    public void A_damaged_OGG_with_checksums_that_match_decodes_or_reads_as_no_sound() =>
        // The checksums are made anew after the damage, so the decoder itself meets it.
        Fuzzing.Run("tone.ogg with whole pages", [Samples.Fixture("tone.ogg")], text: false,
            bytes => AudioClip.FromFile(WithChecksums(bytes)) is not null, _ => false, output);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_OGG_file_with_a_wrong_comment_length_is_refused_before_the_decoder_sees_it(bool checksumsMatch)
    {
        // Byte 106 is the comment header's vendor length. Zeroed, the vendor's text is read as the number of
        // comments, and the Vorbis decoder, giving up half way, freed memory it never had: the process died.
        var damaged = Samples.Fixture("tone.ogg");
        damaged[106] = 0;
        Assert.Null(AudioClip.FromFile(checksumsMatch ? WithChecksums(damaged) : damaged));
    }

    [Fact]
    public void An_OGG_file_that_declares_hours_of_sound_is_refused()
    {
        var ogg = Samples.Fixture("tone.ogg");
        Assert.NotNull(AudioClip.FromFile(ogg));
        // The last page's position says how many frames the decoder makes room for; checksum made anew.
        var last = ogg.AsSpan().LastIndexOf("OggS"u8);
        BinaryPrimitives.WriteInt64LittleEndian(ogg.AsSpan(last + 6), 48_000L * 3600 * 5);
        BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(last + 22), OggCrc(ogg.AsSpan(last)));
        Assert.Null(AudioClip.FromFile(ogg));
    }

    [Fact]
    public void A_damaged_PNG_decodes_or_reads_as_no_picture() =>
        Fuzzing.Run("PNG", [Samples.Content("ui/Dialog/error.png"), Samples.Content("ui/Loading/TipBg1.png")],
            text: false, bytes =>
            {
                var texture = Texture2D.FromImage(bytes);
                if (texture is not null) Engine.Object.DestroyImmediate(texture);
                if (PngHeader.IsPng(bytes)) _ = NTexture.FromPng(bytes);
                return texture is not null;
            }, _ => false, output);

    [Fact]
    public void A_damaged_JPEG_header_is_refused_before_any_decoder_runs() =>
        // Only the size check is ours: a JPEG the size check passes goes to the decoder, which may refuse it.
        Fuzzing.Run("JPEG", [Jpeg(64, 48)], text: false, bytes =>
        {
            var texture = Texture2D.FromImage(bytes);
            if (texture is not null) Engine.Object.DestroyImmediate(texture);
            return texture is not null;
        }, _ => false);

    // Every whole page's checksum written anew.
    private static byte[] WithChecksums(byte[] ogg)
    {
        var fixedUp = (byte[])ogg.Clone();
        var pos = 0;
        while (pos + 27 <= fixedUp.Length)
        {
            var segments = fixedUp[pos + 26];
            if (pos + 27 + segments > fixedUp.Length) break;
            var length = 27 + segments + fixedUp.AsSpan(pos + 27, segments).ToArray().Sum(b => b);
            if (pos + length > fixedUp.Length) break;
            BinaryPrimitives.WriteUInt32LittleEndian(fixedUp.AsSpan(pos + 22), OggCrc(fixedUp.AsSpan(pos, length)));
            pos += length;
        }
        return fixedUp;
    }

    private static uint OggCrc(ReadOnlySpan<byte> page)
    {
        var crc = 0u;
        for (var i = 0; i < page.Length; i++)
        {
            crc ^= (uint)(i is >= 22 and < 26 ? 0 : page[i]) << 24;
            for (var bit = 0; bit < 8; bit++) crc = (crc & 0x8000_0000) != 0 ? (crc << 1) ^ 0x04C1_1DB7 : crc << 1;
        }
        return crc;
    }

    // A float WAV of a few samples.
    private static byte[] Wav(int format, int bits, int channels)
    {
        var data = new byte[8 * channels * bits / 8];
        var wav = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(wav);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(20), (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), 22050);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), 22050 * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(32), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(34), (ushort)bits);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), data.Length);
        return wav;
    }

    // The markers up to the frame header: start of image, an APP0 segment, a start of frame with its size.
    private static byte[] Jpeg(int width, int height)
    {
        byte[] jpeg =
        [
            0xFF, 0xD8,
            0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0,
            0xFF, 0xC0, 0x00, 0x11, 0x08, 0, 0, 0, 0, 0x03, 0x01, 0x22, 0x00, 0x02, 0x11, 0x01, 0x03, 0x11, 0x01,
            0xFF, 0xD9,
        ];
        BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(25), (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(27), (ushort)width);
        return jpeg;
    }
}
