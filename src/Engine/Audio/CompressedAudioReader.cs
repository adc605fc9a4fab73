/*
 * Turns encoded bytes into an AudioClip by way of native memory: Raylib decodes a wave, its
 * samples are copied to a managed array, and both native buffers are freed. Bad input gives null,
 * and OGG data must pass OggCheck before it is decoded.
 */
using Rl = Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Audio;

// OGG and MP3 through Raylib's own decoders (stb_vorbis, dr_mp3): no window or audio device needed.
internal static unsafe class CompressedAudioReader
{
    public static AudioClip? Read(byte[] bytes, string fileType, string name)
    {
        if (bytes.Length == 0) return null;
        if (fileType == ".ogg" && OggCheck.Refusal(bytes) is { } refusal)
        {
            Debug.LogWarning($"Sound {name} not decoded: {refusal}.");
            return null;
        }
        Rendering.RaylibLog.Quiet();
        var wave = RaylibApi.LoadWaveFromMemory(fileType, bytes);
        try
        {
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0 || wave.SampleRate == 0) return null;
            // SampleCount is per channel, so 1000 stereo frames make 2000 floats.
            var count = (int)(wave.SampleCount * wave.Channels);
            var samples = RaylibApi.LoadWaveSamples(wave);
            try
            {
                var data = new float[count];
                // Copied because the native samples are freed in the finally block below.
                new ReadOnlySpan<float>(samples, count).CopyTo(data);
                var clip = AudioClip.Create(name, (int)wave.SampleCount, (int)wave.Channels, (int)wave.SampleRate);
                clip.SetData(data, 0);
                return clip;
            }
            finally
            {
                RaylibApi.UnloadWaveSamples(samples);
            }
        }
        finally
        {
            // Runs on the early null return too, so a half-usable wave is also freed.
            if (wave.Data != null) RaylibApi.UnloadWave(wave);
        }
    }
}
