/*
 * Ignores every call, and Play returns -1, which AudioSource takes as no handle and so skips later
 * device calls for that sound.
 */
namespace Engine.Audio;

public sealed class SilentAudio : IAudioDevice
{
    public int Play(AudioClip clip, float volume, float pitch) => -1;
    public void PlayOnce(AudioClip clip, float volume, float pitch) { }
    public void Stop(int handle) { }
    public void Pause(int handle, bool paused) { }
    public void Restart(int handle) { }
    public void SetVolume(int handle, float volume) { }
    public void Release(AudioClip clip) { }
    public void Dispose() { }
}
