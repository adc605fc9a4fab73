/*
 * Adds a scene with one good and one bad object to the content tree, then loads it both at once
 * and asynchronously to see that the failure is reported and leaves no objects behind.
 */
using Engine;
using StowageAssets = Plugins.Stowage.Assets;

namespace App.Tests.Assets;

// A scene file that does not check out is refused whole: the load fails with the file and the field.
[Collection(AssetsCollection.Name)]
public sealed class DamagedSceneTests : IDisposable
{
    private const string Broken = "Assets/Game/Scenes/broken.vessa";

    /// <summary>
    /// The layer is one below the smallest 32-bit integer, -2147483648. The valid object comes
    /// first, so a loader that built while reading would leave Half behind.
    /// </summary>
    private readonly ContentWorld world = new(files =>
        files.With("scenes/broken.vessa", """{ "objects": [ { "name": "Half" }, { "name": "Bad", "layer": -2147483649 } ] }"""));

    public DamagedSceneTests() => world.Initialize();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_scene_file_is_a_failed_load_that_builds_nothing(bool async)
    {
        using var log = new LogCapture();

        var scene = StowageAssets.LoadScene(Broken, async, false);
        world.Step(3);

        Assert.True(scene.isDone);
        Assert.Contains("broken.vessa", scene.error);
        Assert.Contains("objects[1].layer", scene.error);
        Assert.Null(GameObject.Find("Half"));
        Assert.True(log.Contains(LogType.Error, "objects[1].layer"));
    }
}
