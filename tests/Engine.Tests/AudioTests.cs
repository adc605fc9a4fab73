/*
 * Checks how WAV bytes are turned into clips and how long a source counts as playing. Wav16 writes
 * a well-formed 16-bit file in memory, which one test decodes as it is and another damages by
 * overwriting a chunk size. The playback test uses a clip without any sound data and a fixed frame
 * step, so that time alone decides when it ends.
 */
using System.Buffers.Binary;
using Engine;

namespace Engine.Tests;

public class AudioTests
{
    private static byte[] Wav16(short[] samples, int rate, int channels)
    {
        // The header takes 44 bytes and each sample 2. Four samples make 52 bytes, with 44 as the
        // RIFF size, which leaves out the first 8 bytes, and 8 as the data size.
        var data = new byte[44 + samples.Length * 2];
        "RIFF"u8.CopyTo(data);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), 36 + samples.Length * 2);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), samples.Length * 2);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(44 + i * 2), samples[i]);
        return data;
    }

    [Fact]
    public void Wav_files_become_clips()
    {
        var clip = AudioClip.FromWav(Wav16([0, 16384, -32768, 32767], 8000, 2))!;
        // Four values over two channels are 2 samples per channel. Values are divided by 32768, so
        // -32768 gives exactly -1 while 32767 stays just below 1.
        Assert.Equal((2, 2, 8000), (clip.samples, clip.channels, clip.frequency));
        var values = new float[4];
        clip.GetData(values, 0);
        Assert.Equal([0f, 0.5f, -1f, 32767 / 32768f], values);
        Assert.Null(AudioClip.FromWav([1, 2, 3]));
    }

    [Theory]
    [InlineData(40, 4)] // a data chunk claiming almost 2 GB: the samples that are there
    [InlineData(16, -1)] // a format chunk claiming almost 2 GB: no data chunk follows it
    public void A_chunk_size_past_the_end_of_the_file_is_cut_to_what_is_there(int sizeAt, int samples)
    {
        var wav = Wav16([0, 16384, -32768, 32767], 8000, 1);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(sizeAt), 0x7FFFFFF0);

        var clip = AudioClip.FromWav(wav);

        // -1 stands for no clip at all, which keeps it apart from a clip with 0 samples.
        Assert.Equal(samples, clip?.samples ?? -1);
    }

    [Fact]
    public void A_silent_source_still_plays_for_the_clips_length()
    {
        using var host = Hosts.Fixed(frameStep: 0.125);
        // 4000 samples at 8000 a second last 0.5 seconds, four frames of 0.125: still playing
        // after three, over after the fourth.
        var clip = AudioClip.Create("beep", 4000, 1, 8000);
        var source = new GameObject("speaker").AddComponent<AudioSource>(s => s.clip = clip);
        Assert.True(source.isPlaying);
        host.Step(3);
        Assert.True(source.isPlaying);
        host.Step();
        Assert.False(source.isPlaying);
        source.loop = true;
        source.Play();
        // Ten frames are 1.25 seconds, two and a half lengths of the clip, so only looping can
        // keep it playing.
        host.Step(10);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
    }
}
