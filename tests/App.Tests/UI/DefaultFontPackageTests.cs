/*
 * Builds the repository's content into a package in a temporary folder and checks that the UI
 * manager loads its default font from there. The constructor builds and writes the package, then
 * creates the app world and the host that points at it, and starts the asset manager last because
 * it relies on both. The test gets the manager, steps the host and inspects the registered font,
 * its fallback and the log.
 */
using ContentBuild;
using Engine;
using Gui;
using Plugins.Stowage;

namespace App.Tests.UI;

// The UI manager's default font comes from a package built from the repository's own content/.
public sealed class DefaultFontPackageTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("ui-font-").FullName;
    private readonly HeadlessHost host;
    private readonly AppWorld world;

    public DefaultFontPackageTests()
    {
        var content = UIWorld.RepoContent;
        var build = new ContentBuilder(BundleMap.Load(Path.Combine(content, BundleMap.FileName)), content).Build();
        // Package and server outputs go to separate folders; the host below is given only the
        // package.
        ContentOutput.Write(build, Path.Combine(root, "package"), Path.Combine(root, "server"));
        world = new AppWorld();
        // No content server: the package's bundles only.
        world.Services.UpdateUrl = () => "";
        host = new HeadlessHost(new HostOptions
        {
            DataPath = Path.Combine(root, "data"), PackagePath = Path.Combine(root, "package"), ConsoleLog = false,
        });
        AssetsManager.Initialize();
    }

    [Fact]
    public void The_manager_registers_the_contents_font_with_its_latin_fallback()
    {
        using var log = new LogCapture();
        // Reading the property is what brings the manager up; the value itself is not needed. The
        // steps that follow give the font time to load.
        _ = UIWorld.Manager;
        host.Step(3);

        var name = Path.GetFileNameWithoutExtension(UIManager.DefaultFontPath);
        Assert.Equal(name, UIConfig.DefaultFont);
        var font = Assert.IsType<Font>(FontManager.GetFont(name)!.NativeFont);
        // The font must be held by exactly one reference; a higher count would keep it loaded
        // after its owner lets go.
        Assert.Equal(1, Plugins.Stowage.Assets.LiveAssets.Single(a => a.name == UIManager.DefaultFontPath).refCount);
        Assert.True(font.HasCharacter('提'));
        // The main font lacks Latin letters, which is what makes the fallback necessary.
        Assert.False(font.HasCharacter('O'));
        // "OK" and digits are drawn from the Latin font, so they measure as real glyphs.
        Assert.NotNull(font.fallback);
        Assert.True(font.fallback!.HasCharacter('O'));
        // The longer text must measure wider, which it would not if the characters after the O had
        // no width.
        Assert.True(font.MeasureText("OK 123", 40).x > font.MeasureText("O", 40).x);
        Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    public void Dispose()
    {
        // Teardown starts with the users of the assets and goes on to the host and world. The
        // bundles are unloaded before the folder is deleted, since files still open can block the
        // deletion on some systems.
        AppFacade.PurgeInstance();
        AssetsManager.Dispose();
        host.Dispose();
        world.Dispose();
        Engine.Bundles.AssetBundle.UnloadAllAssetBundles(true);
        Directory.Delete(root, recursive: true);
    }
}
