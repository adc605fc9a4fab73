/*
 * Reads a WAV file by walking its chunks: "fmt " sets the sample layout, "data" is converted to
 * floats and ends the walk, and other chunks are skipped. It returns null for a wrong header, an
 * unsupported layout or a file without a data chunk.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

internal static class WavReader
{
    public static AudioClip? Read(byte[] wav, string name)
    {
        var span = wav.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(pos + 4, 4));
            var body = pos + 8;
            // In long: a size near 2 GB would overflow the sum and pass the check.
            if (size < 0 || (long)body + size > span.Length) size = span.Length - body;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 14, 2));
                // The extensible format keeps its real format code in the first two bytes of the
                // subformat, 24 bytes into the chunk.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Also refuses data that comes before "fmt ", since channels and rate are then
                // still 0.
                if (channels <= 0 || rate <= 0 || bits is not (8 or 16 or 24 or 32) || format is not (1 or 3)) return null;
                var bytesPerSample = bits / 8;
                // Rounds down, so a cut-off last sample is dropped.
                var count = size / bytesPerSample;
                var samples = new float[count];
                var data = span.Slice(body, count * bytesPerSample);
                for (var i = 0; i < count; i++)
                {
                    var s = data.Slice(i * bytesPerSample, bytesPerSample);
                    // Integers are scaled by their negative limit, so -1 is reached exactly. 8-bit
                    // samples are unsigned around 128: 192 gives 0.5. 24-bit ones fill the top
                    // three bytes of an int, which carries the sign: bytes 00 00 40 give
                    // 0x40000000, or 0.5.
                    samples[i] = (format, bits) switch
                    {
                        (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                        (_, 8) => (s[0] - 128) / 128f,
                        (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                        (_, 24) => ((s[2] << 24) | (s[1] << 16) | (s[0] << 8)) / 2147483648f,
                        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                    };
                }
                // Whole frames only: 7 stereo samples make 3 frames, and SetData leaves out the
                // seventh.
                var clip = AudioClip.Create(name, count / channels, channels, rate);
                clip.SetData(samples, 0);
                return clip;
            }
            // Chunks are padded to an even length, so a size of 5 moves on by 6.
            pos = body + size + (size & 1);
        }
        return null;
    }
}
