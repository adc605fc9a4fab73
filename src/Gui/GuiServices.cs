namespace Gui;

/// <summary>
/// The toolkit's replaceable services in one place: where the pointer comes from, what draws the UI
/// and what turns a sound item into a clip. Reset puts back the defaults (the app's reset calls it).
/// </summary>
public static class GuiServices
{
    /// <summary>Where the pointer comes from each frame: the engine's input unless replaced.</summary>
    public static IPointerSource? Pointer { get; set; } = new EngineInputSource();

    /// <summary>What draws the UI each frame, after every script's update.</summary>
    public static IGuiPainter? Painter { get; set; } = new EnginePainter();

    /// <summary>Turns a sound item's file into the clip the host plays: an engine clip from WAV by default.</summary>
    public static Func<PackageItem, byte[], object?> SoundFactory { get; set; } = DecodeWav;

    public static void Reset()
    {
        Pointer = new EngineInputSource();
        Painter = new EnginePainter();
        SoundFactory = DecodeWav;
    }

    private static object? DecodeWav(PackageItem item, byte[] bytes) => Engine.AudioClip.FromWav(bytes, item.Name);
}
