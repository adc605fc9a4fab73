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

    internal override void DestroyNow()
    {
        destroyed = true;
        Audio.AudioSystem.Release(this);
    }
}
