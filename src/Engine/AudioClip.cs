namespace Engine;

// Sound samples in memory: interleaved floats between -1 and 1.
public sealed class AudioClip : Object
{
    private float[] data;

    internal int version;

    private AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0 || channels <= 0 || frequency <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        this.name = name;
        samples = lengthSamples;
        this.channels = channels;
        this.frequency = frequency;
        data = new float[lengthSamples * channels];
    }

    public int samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public float length => (float)samples / frequency;

    internal ReadOnlySpan<float> Data => data;

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) =>
        new(name, lengthSamples, channels, frequency);

    public bool SetData(float[] values, int offsetSamples)
    {
        var start = offsetSamples * channels;
        if (start < 0 || start >= data.Length) return false;
        Array.Copy(values, 0, data, start, Math.Min(values.Length, data.Length - start));
        version++;
        return true;
    }

    public bool GetData(float[] values, int offsetSamples)
    {
        var start = offsetSamples * channels;
        if (start < 0 || start >= data.Length) return false;
        Array.Copy(data, start, values, 0, Math.Min(values.Length, data.Length - start));
        return true;
    }

    // A clip from the bytes of a PCM (8, 16, 24 or 32 bit) or float WAV file; null when it is not one.
    public static AudioClip? FromWav(byte[] wav, string name = "wav") => Audio.WavReader.Read(wav, name);

    // A clip from the bytes of a WAV, OGG or MP3 file, told apart by their contents (a sound may be stored
    // under another extension than its format's); null when it is none of them.
    public static AudioClip? FromFile(byte[] bytes, string name = "sound")
    {
        var span = bytes.AsSpan();
        if (span.StartsWith("RIFF"u8)) return Audio.WavReader.Read(bytes, name);
        if (span.StartsWith("OggS"u8)) return Audio.CompressedAudioReader.Read(bytes, ".ogg", name);
        // MP3: an ID3 tag or a frame sync (11 set bits).
        if (span.StartsWith("ID3"u8) || span.Length > 1 && span[0] == 0xFF && (span[1] & 0xE0) == 0xE0)
            return Audio.CompressedAudioReader.Read(bytes, ".mp3", name);
        return null;
    }

    internal override void DestroyNow()
    {
        destroyed = true;
        Audio.AudioSystem.Release(this);
    }
}
