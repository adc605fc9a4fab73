/*
 * Checks how long the toolkit's default font lives. With a font in the world, it is registered
 * under its file name and held by one reference until the manager is disposed; without one, the
 * default name stays empty. Both tests read UIWorld.Manager before asserting.
 */
using Gui;

namespace App.Tests.UI;

public sealed class DefaultFontTests
{
    [Fact]
    public void The_default_font_is_kept_loaded_and_registered_while_the_manager_lives()
    {
        using var world = new UIWorld(withFont: true);
        var manager = UIWorld.Manager;
        world.Step(3); // the loader gives its own reference back; the manager's stays
        var name = Path.GetFileNameWithoutExtension(UIManager.DefaultFontPath);
        // Looked up while still live, because refCount is read again after Dispose. Single also
        // fails if the path was loaded twice.
        var asset = Plugins.Stowage.Assets.LiveAssets.Single(a => a.name == UIManager.DefaultFontPath);

        Assert.Equal(name, UIConfig.DefaultFont);
        Assert.IsType<Engine.Font>(FontManager.GetFont(name)!.NativeFont);
        Assert.Equal(1, asset.refCount);

        manager.Dispose();
        Assert.Equal("", UIConfig.DefaultFont);
        Assert.Null(FontManager.GetFont(name));
        Assert.Equal(0, asset.refCount);
    }

    [Fact]
    public void Without_the_font_the_toolkit_keeps_its_own()
    {
        using var world = new UIWorld();

        _ = UIWorld.Manager;

        Assert.Equal("", UIConfig.DefaultFont);
        Assert.NotNull(UIPackage.GetByName(UIManager.CommonPackageName));
    }
}
