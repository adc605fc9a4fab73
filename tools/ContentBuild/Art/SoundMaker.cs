/*
 * Synthesizes short sounds from a list of notes and returns a whole WAV file as bytes. Make checks
 * the description, computes the samples note by note for each repeat, then writes a 44-byte header
 * followed by the samples. The header's sizes depend on the number of samples, so it is filled in
 * only after all of them exist.
 */
using System.Buffers.Binary;
using System.Text.Json.Nodes;

namespace ContentBuild.Art;

// A sound source to a 16-bit mono WAV at 22050 Hz:
//   { "wave": "sine|triangle|square|noise", "notes": [[frequency, seconds], ...], "slide": 1.0, "volume": 0.5,
//     "repeat": 1 }   a frequency of 0 is a rest; "slide" bends each note's pitch by that factor to its end.
public static class SoundMaker
{
    public const int Rate = 22050;

    public static byte[] Make(JsonObject spec, string source)
    {
        var wave = spec["wave"]?.GetValue<string>() ?? "sine";
        if (wave is not ("sine" or "triangle" or "square" or "noise"))
            throw new ContentBuildException($"{source}: unknown wave \"{wave}\" (sine, triangle, square, noise).");
        if (spec["notes"] is not JsonArray { Count: > 0 } notes)
            throw new ContentBuildException($"{source}: a sound needs \"notes\": [[frequency, seconds], ...].");
        var volume = spec["volume"]?.GetValue<float>() ?? 0.5f;
        var slide = spec["slide"]?.GetValue<float>() ?? 1f;
        // Out-of-range counts are pulled in rather than refused: 0 plays once and 100 plays 64
        // times.
        var repeat = Math.Clamp(spec["repeat"]?.GetValue<int>() ?? 1, 1, 64);
        var samples = new List<short>();
        // The noise state has a fixed start and runs on through all notes and repeats, so output
        // is the same on each build while repeated noise notes still differ from one another.
        uint noise = 22222;
        for (var r = 0; r < repeat; r++)
            foreach (var node in notes)
            {
                if (node is not JsonArray { Count: 2 } note)
                    throw new ContentBuildException($"{source}: a note is [frequency, seconds].");
                var (freq, seconds) = (note[0]!.GetValue<float>(), note[1]!.GetValue<float>());
                if (seconds is <= 0 or > 60) throw new ContentBuildException($"{source}: a note lasts between 0 and 60 seconds.");
                // A note shorter than one sample gives a count of 0 and adds nothing; the loop is
                // then skipped, so the division by count never meets zero.
                var count = (int)(seconds * Rate);
                var phase = 0.0;
                for (var i = 0; i < count; i++)
                {
                    var t = (float)i / count;
                    // The pitch moves in a straight line: 440 with slide 2 is at 660 halfway and
                    // nears 880 at the end.
                    var f = freq * (1 + (slide - 1) * t);
                    // Phase is summed step by step because the pitch changes within a note;
                    // multiplying the current pitch by the elapsed time would bend it too far.
                    phase += f / Rate;
                    var p = phase % 1.0;
                    noise = noise * 1664525u + 1013904223u;
                    // A rest still adds samples, all zero, so it keeps its length. The triangle
                    // runs from 1 at phase 0 to -1 at a half and back, and the noise uses the
                    // upper 24 bits scaled to about -1 to 1.
                    var v = freq <= 0 ? 0 : wave switch
                    {
                        "triangle" => (float)(4 * Math.Abs(p - 0.5) - 1),
                        "square" => p < 0.5 ? 0.6f : -0.6f,
                        "noise" => (noise >> 8) / 8388608f - 1f,
                        _ => MathF.Sin((float)(2 * Math.PI * p)),
                    };
                    // A quick rise and a gentle fall: no clicks, and soft enough for small ears.
                    var envelope = Math.Min(1f, i / (0.01f * Rate)) * MathF.Pow(1 - t, 1.5f);
                    // The rise takes about 220 samples, and halfway through a note the fall leaves
                    // about 0.35 of the level. A volume above 1 can exceed the range, so the clamp
                    // must come before the cast to short.
                    samples.Add((short)(Math.Clamp(v * envelope * volume, -1f, 1f) * short.MaxValue));
                }
            }
        var wav = new byte[44 + samples.Count * 2];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: one second is 44100 bytes of data, 44136
        // here and 44144 for the file.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples.Count * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        // Format fields: a 16-byte block, plain PCM, one channel, the rate, bytes per second, 2
        // bytes per sample and 16 bits.
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Count * 2);
        for (var i = 0; i < samples.Count; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return wav;
    }
}
