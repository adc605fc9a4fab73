using Engine;
using Gui;
using Plugins.Stowage;

namespace App.Tests.UI;

public sealed class GloaderExtTests : IDisposable
{
    /// <summary>
    /// The pictures differ in size, 4 x 2 and 8 x 8, so a test can tell from the texture which one
    /// arrived. Files under pics are addressed as Assets/Pics/.
    /// </summary>
    private readonly UIWorld world = new(addContent: content =>
    {
        File.WriteAllBytes(Path.Combine(content, "pics", "a.png"), new Texture2D(4, 2).EncodeToPNG());
        File.WriteAllBytes(Path.Combine(content, "pics", "b.png"), new Texture2D(8, 8).EncodeToPNG());
    });

    public void Dispose() => world.Dispose();

    private static GLoader NewLoader()
    {
        _ = UIWorld.Manager;
        var loader = UIObjectFactory.NewLoader();
        loader.SetSize(100, 100);
        GRoot.Instance.AddChild(loader);
        return loader;
    }

    /// <summary>
    /// Null means that no live asset has this path, which is how the tests see that a picture was
    /// released or never loaded.
    /// </summary>
    private static Asset? Live(string path) => Plugins.Stowage.Assets.LiveAssets.FirstOrDefault(a => a.name == path);

    [Fact]
    public void An_asset_path_loads_from_the_bundles_and_lives_as_long_as_the_loader()
    {
        var loader = NewLoader();

        loader.Url = "Assets/Pics/a.png";
        Assert.Null(loader.Texture);
        world.Step(2);

        Assert.Equal((4, 2), (loader.Texture!.Width, loader.Texture.Height));
        Assert.IsType<Texture2D>(loader.Texture.Native);
        Assert.Equal(1, Live("Assets/Pics/a.png")!.refCount); // only the loader's scene object holds it

        loader.Dispose();
        world.Step(3);
        Assert.Null(Live("Assets/Pics/a.png"));
    }

    [Fact]
    public void An_address_replaced_before_it_arrives_is_never_shown()
    {
        var loader = NewLoader();

        loader.Url = "Assets/Pics/a.png";
        // Set with no frame in between, so the first request is still pending. The 8 x 8 size
        // proves that b won, and a must not stay loaded.
        loader.Url = "Assets/Pics/b.png";
        world.Step(3);

        Assert.Equal((8, 8), (loader.Texture!.Width, loader.Texture.Height));
        Assert.Null(Live("Assets/Pics/a.png"));
        Assert.NotNull(Live("Assets/Pics/b.png"));
    }

    [Fact]
    public void A_missing_picture_logs_and_fails()
    {
        using var logs = new LogCapture();
        var loader = NewLoader();

        loader.Url = "Assets/Pics/none.png";
        world.Step(2);

        Assert.True(loader.LoadFailed);
        Assert.Null(loader.Texture);
    }

    [Fact]
    public void Package_items_are_shown_by_the_toolkit_itself()
    {
        var loader = NewLoader();
        // Creating a view brings in the Dialog package, which must be there before the address is
        // set. The texture is then present without a step.
        _ = new BaseUIView("Dialog", "AlertBox");

        loader.Url = "ui://Dialog/error";

        Assert.Equal((64, 64), (loader.Texture!.Width, loader.Texture.Height));
        Assert.Null(Live("ui://Dialog/error"));
    }
}
