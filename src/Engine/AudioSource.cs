/*
 * Keeps a playback clock beside the device: Play stores the start time and the device's handle,
 * while isPlaying, time and the end of a clip are worked out from the clock alone. Pause freezes
 * the clock, UnPause shifts it, and Stop clears it and gives up the handle. Attaching adds the
 * source to the world's list, through which AudioSystem.Tick reaches it.
 */
namespace Engine;

// Plays a clip. Where no audio device opens (and always in the headless host) it stays silent, but
// isPlaying and time still follow the clip's length on the real clock.
public sealed class AudioSource : Behaviour
{
    private double startedAt;
    /// <summary>
    /// The time of the pause, or -1 when not paused.
    /// </summary>
    private double pausedAt = -1;
    private bool playing;
    /// <summary>
    /// Negative when the device has nothing to control for this source.
    /// </summary>
    private int handle = -1;

    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; } = true;

    public bool isPlaying => playing && pausedAt < 0;

    public float time
    {
        get
        {
            if (!playing || clip is null || clip.length == 0f) return 0f;
            var now = pausedAt >= 0 ? pausedAt : Time.unscaledTime;
            var t = (now - startedAt) * pitch;
            // Five seconds into a looping 2-second clip this gives 1; without loop it stays at 2.
            return (float)(loop ? t % clip.length : Math.Min(t, clip.length));
        }
    }

    internal override void OnAttached() => World.Current.AudioSources.Add(this);
    internal override void OnDetached()
    {
        Stop();
        World.Current.AudioSources.Remove(this);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    public void Play()
    {
        if (clip is null) return;
        Stop();
        playing = true;
        pausedAt = -1;
        startedAt = Time.unscaledTime;
        // A muted source still plays, at volume 0, so unmuting is heard from the current position.
        handle = Audio.AudioSystem.Device.Play(clip, mute ? 0f : volume, pitch);
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f) =>
        Audio.AudioSystem.Device.PlayOnce(oneShot, mute ? 0f : volume * volumeScale, pitch);

    public void Stop()
    {
        playing = false;
        pausedAt = -1;
        if (handle < 0) return;
        Audio.AudioSystem.Device.Stop(handle);
        handle = -1;
    }

    public void Pause()
    {
        if (!playing || pausedAt >= 0) return;
        pausedAt = Time.unscaledTime;
        if (handle >= 0) Audio.AudioSystem.Device.Pause(handle, true);
    }

    public void UnPause()
    {
        if (pausedAt < 0) return;
        // Moves the start by the length of the pause: started at 10, paused at 12 and resumed at
        // 15, it becomes 13, and time still reads 2.
        startedAt += Time.unscaledTime - pausedAt;
        pausedAt = -1;
        if (handle >= 0) Audio.AudioSystem.Device.Pause(handle, false);
    }

    // Once a frame: ends finished clips and restarts looping ones.
    internal void Tick()
    {
        if (!playing || pausedAt >= 0 || clip is null) return;
        // Applied on each tick, so changes to volume or mute reach a sound already playing.
        if (handle >= 0) Audio.AudioSystem.Device.SetVolume(handle, mute ? 0f : volume);
        // In clip seconds: at pitch 1.5 a 3-second clip ends after 2 real seconds.
        var elapsed = (Time.unscaledTime - startedAt) * pitch;
        if (elapsed < clip.length) return;
        if (!loop)
        {
            Stop();
            return;
        }
        startedAt = Time.unscaledTime;
        if (handle >= 0) Audio.AudioSystem.Device.Restart(handle);
    }
}
