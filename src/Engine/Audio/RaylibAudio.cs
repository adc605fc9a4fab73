/*
 * Plays clips on native sounds that it owns. SoundOf uploads a clip once and caches it; Play and
 * PlayOnce then make an alias, which shares the cached samples but has its own volume, pitch and
 * position. Play's aliases are kept under a handle for the later calls, while one-shots have no
 * handle and are swept up by the next PlayOnce. Open is the only way to get an instance, so the
 * device is ready before any sound is loaded.
 */
using Rl = Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Audio;

// Sounds through Raylib's audio device. Each playing source has its own alias of the clip's sound.
public sealed unsafe class RaylibAudio : IAudioDevice
{
    /// <summary>
    /// The version is the clip's at upload; SetData raises it, which makes the entry stale.
    /// </summary>
    private readonly Dictionary<AudioClip, (Rl.Sound sound, int version)> sounds = new();
    /// <summary>
    /// A finished alias stays here until Stop or Dispose, so that Restart can play it again.
    /// </summary>
    private readonly Dictionary<int, Rl.Sound> playing = new();
    private readonly List<Rl.Sound> oneShots = new();
    private int nextHandle;

    private RaylibAudio()
    {
    }

    // The Raylib device, or silence (logged once) when no audio device can be opened.
    public static IAudioDevice Open()
    {
        Rendering.RaylibLog.Quiet();
        RaylibApi.InitAudioDevice();
        if (RaylibApi.IsAudioDeviceReady()) return new RaylibAudio();
        Debug.LogWarning("No audio device could be opened; sounds are silent.");
        return new SilentAudio();
    }

    /// <summary>
    /// Returns the cached sound if its version still matches, otherwise uploads the clip's samples
    /// anew.
    /// </summary>
    private Rl.Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var known) && known.version == clip.version) return known.sound;
        // When the clip was not cached, known is all defaults and its FrameCount is 0, so only a
        // stale sound is unloaded.
        if (known.sound.FrameCount != 0) RaylibApi.UnloadSound(known.sound);
        var data = clip.Data;
        // Taken from Raylib's allocator because UnloadWave below frees it.
        var buffer = (short*)RaylibApi.MemAlloc((uint)(data.Length * sizeof(short)));
        // Clamped first, as a value beyond 1 would not fit a short: 1.5 becomes 32767, and 0.5
        // becomes 16383.
        for (var i = 0; i < data.Length; i++) buffer[i] = (short)(Math.Clamp(data[i], -1f, 1f) * short.MaxValue);
        var wave = new Rl.Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = buffer };
        var sound = RaylibApi.LoadSoundFromWave(wave);
        RaylibApi.UnloadWave(wave);
        sounds[clip] = (sound, clip.version);
        return sound;
    }

    public int Play(AudioClip clip, float volume, float pitch)
    {
        var alias = RaylibApi.LoadSoundAlias(SoundOf(clip));
        RaylibApi.SetSoundVolume(alias, volume);
        RaylibApi.SetSoundPitch(alias, pitch);
        RaylibApi.PlaySound(alias);
        // Handles start at 1, so they stay apart from the -1 that means no handle.
        playing[++nextHandle] = alias;
        return nextHandle;
    }

    public void PlayOnce(AudioClip clip, float volume, float pitch)
    {
        // Frees finished one-shots; going backwards keeps RemoveAt from shifting entries not yet
        // visited.
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (RaylibApi.IsSoundPlaying(oneShots[i])) continue;
            RaylibApi.UnloadSoundAlias(oneShots[i]);
            oneShots.RemoveAt(i);
        }
        var alias = RaylibApi.LoadSoundAlias(SoundOf(clip));
        RaylibApi.SetSoundVolume(alias, volume);
        RaylibApi.SetSoundPitch(alias, pitch);
        RaylibApi.PlaySound(alias);
        oneShots.Add(alias);
    }

    public void Stop(int handle)
    {
        // A handle that is unknown or already stopped is ignored, here and in the methods below.
        if (!playing.Remove(handle, out var alias)) return;
        RaylibApi.StopSound(alias);
        RaylibApi.UnloadSoundAlias(alias);
    }

    public void Pause(int handle, bool paused)
    {
        if (!playing.TryGetValue(handle, out var alias)) return;
        if (paused) RaylibApi.PauseSound(alias);
        else RaylibApi.ResumeSound(alias);
    }

    public void Restart(int handle)
    {
        if (playing.TryGetValue(handle, out var alias)) RaylibApi.PlaySound(alias);
    }

    public void SetVolume(int handle, float volume)
    {
        if (playing.TryGetValue(handle, out var alias)) RaylibApi.SetSoundVolume(alias, volume);
    }

    public void Release(AudioClip clip)
    {
        if (sounds.Remove(clip, out var s)) RaylibApi.UnloadSound(s.sound);
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose samples they share, and the device closes last.
        foreach (var alias in playing.Values) RaylibApi.UnloadSoundAlias(alias);
        foreach (var alias in oneShots) RaylibApi.UnloadSoundAlias(alias);
        foreach (var (sound, _) in sounds.Values) RaylibApi.UnloadSound(sound);
        playing.Clear();
        oneShots.Clear();
        sounds.Clear();
        RaylibApi.CloseAudioDevice();
    }
}
