/*
 * Checks that MP3 and Ogg Vorbis sounds decode, both straight from bytes through
 * AudioClip.FromFile and as assets inside a bundle. The inputs are fixture files beside the test
 * assembly, and bytes that hold no sound must give null.
 */
using Engine;
using Engine.Bundles;

namespace Engine.Tests;

public class CompressedAudioTests
{
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    // The source is 11025 samples; Vorbis keeps the exact length, MP3 pads to whole frames of 1152 samples
    // (the encoder's delay at the start and the rest of the last frame).
    [Theory]
    [InlineData("tone.mp3", 11025, 11025 + 2 * 1152)]
    [InlineData("tone.ogg", 11025, 11025)]
    public void Mp3_and_ogg_decode_to_their_length(string file, int fewest, int most)
    {
        var clip = AudioClip.FromFile(Fixture(file), "tone")!;
        Assert.NotNull(clip);
        Assert.Equal((1, 22050), (clip.channels, clip.frequency));
        Assert.InRange(clip.samples, fewest, most);
        var samples = new float[clip.samples];
        clip.GetData(samples, 0);
        // The peak must lie in this band, so a clip of the right length that holds silence or
        // full-scale noise still fails.
        Assert.InRange(samples.Max(), 0.25f, 0.5f);
    }

    [Theory]
    [InlineData("tone.mp3", "se_err021.mp3")]
    [InlineData("tone.ogg", "bgm.ogg")]
    public void Bundles_decode_sounds_by_their_contents(string file, string assetName)
    {
        var path = Path.Combine(Path.GetTempPath(), "audio-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, BundleArchive.Build("sounds", [KeyValuePair.Create("Assets/Game/Audio/" + assetName, Fixture(file))]));
        var bundle = AssetBundle.LoadFromFile(path, BundleOffset.FromName("sounds"))!;
        try
        {
            // 11025 samples at 22050 Hz last 0.5 s, and the longest padded MP3 allowed above,
            // 13329 samples, lasts about 0.604 s, just under the upper bound.
            Assert.InRange(bundle.LoadAsset<AudioClip>(assetName)!.length, 0.5f, 0.61f);
        }
        finally
        {
            // Runs even when the assertion fails, and unloads the bundle before deleting the file
            // it was read from.
            bundle.Unload(true);
            File.Delete(path);
        }
    }

    [Fact]
    public void Bytes_that_are_no_sound_give_no_clip()
    {
        // The second input starts with the Ogg signature but has no valid stream behind it, so
        // recognising the container is not enough to give a clip.
        Assert.Null(AudioClip.FromFile([1, 2, 3, 4, 5], "noise"));
        Assert.Null(AudioClip.FromFile("OggS and then nothing"u8.ToArray(), "broken"));
        Assert.Null(AudioClip.FromFile([], "empty"));
    }
}
