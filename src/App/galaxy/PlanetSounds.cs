using Engine;

namespace Planet;

// The star scene's sounds: children of the main camera, each with its audio source; a missing one is skipped.
public static class PlanetSounds
{
    public const string ClickPrefix = "se_star_click";
    public const string Change = "se_star_change";

    public static void PlayClick() => Play(ClickPrefix + (AppServices.Current.Pick(3) + 1));

    public static void PlayChange() => Play(Change);

    private static void Play(string child)
    {
        if (Camera.main?.transform.Find(child)?.GetComponent<AudioSource>() is { } source) source.Play();
    }
}
