/*
 * Holds the single device that sources and clips play through; it starts silent, so Device is
 * never unset, and Install disposes the one it replaces.
 */
namespace Engine.Audio;

public static class AudioSystem
{
    private static IAudioDevice device = new SilentAudio();

    public static IAudioDevice Device => device;

    public static void Install(IAudioDevice d)
    {
        // Installing the current device again must not dispose it.
        if (!ReferenceEquals(device, d)) device.Dispose();
        device = d;
    }

    internal static void Release(AudioClip clip) => device.Release(clip);

    internal static void Tick(World world)
    {
        foreach (var source in world.AudioSources.ToArray()) source.Tick();
    }
}
