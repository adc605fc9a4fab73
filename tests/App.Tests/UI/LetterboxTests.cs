using Engine;

namespace App.Tests.UI;

// The UI manager letterboxes the main camera at every scene load on screens wider than 13:6.
public sealed class LetterboxTests
{
    private static void RegisterScene(string name, Rect? cameraRect = null, string tag = "MainCamera") =>
        SceneManager.RegisterScene(name, _ =>
        {
            var camera = new GameObject("Main Camera") { tag = tag }.AddComponent<Camera>();
            if (cameraRect is { } r) camera.rect = r;
        });

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 4);
        Assert.Equal(expected.y, actual.y, 4);
        Assert.Equal(expected.width, actual.width, 4);
        Assert.Equal(expected.height, actual.height, 4);
    }

    [Fact]
    public void A_21_to_9_screen_gets_a_centred_13_to_6_band_at_each_scene_load()
    {
        using var world = new UIWorld(2520, 1080);
        _ = UIWorld.Manager;
        RegisterScene("Wide");
        RegisterScene("Extra");

        SceneManager.LoadScene("Wide");
        world.Step();

        var camera = Camera.main!;
        AssertRect(new Rect(0.0357f, 0, 0.9286f, 1), camera.rect);
        Assert.Equal(2340, camera.pixelWidth);
        Assert.Equal(13f / 6f, camera.aspect, 4);
        // The screen's centre is still the view's centre; a point in a bar is outside the view.
        Assert.Equal(0.5f, camera.ScreenToViewportPoint(new Vector3(1260, 540, 0)).x, 4);
        Assert.True(camera.ScreenToViewportPoint(new Vector3(40, 540, 0)).x < 0);

        // An additive load letterboxes the main camera too (a new one here, with its scene's full rect).
        Engine.Object.DestroyImmediate(camera.gameObject);
        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        world.Step();
        AssertRect(new Rect(0.0357f, 0, 0.9286f, 1), Camera.main!.rect);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2340, 1080)]
    public void Other_screens_keep_the_viewport_the_scene_gives(int width, int height)
    {
        using var world = new UIWorld(width, height);
        _ = UIWorld.Manager;
        RegisterScene("Narrow", new Rect(0, 0, 0.5f, 1));

        SceneManager.LoadScene("Narrow");
        world.Step();

        AssertRect(new Rect(0, 0, 0.5f, 1), Camera.main!.rect);
    }

    [Fact]
    public void Only_the_main_camera_is_letterboxed()
    {
        using var world = new UIWorld(2520, 1080);
        _ = UIWorld.Manager;
        RegisterScene("NoMain", tag: "Untagged");

        SceneManager.LoadScene("NoMain");
        world.Step();

        AssertRect(new Rect(0, 0, 1, 1), Camera.allCameras.Single().rect);
    }
}
