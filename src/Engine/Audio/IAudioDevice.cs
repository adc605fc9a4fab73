namespace Engine.Audio;

// Where sounds go: the Raylib audio device, or nowhere.
public interface IAudioDevice : IDisposable
{
    int Play(AudioClip clip, float volume, float pitch);
    void PlayOnce(AudioClip clip, float volume, float pitch);
    void Stop(int handle);
    void Pause(int handle, bool paused);
    void Restart(int handle);
    void SetVolume(int handle, float volume);
    void Release(AudioClip clip);
}
