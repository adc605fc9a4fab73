/*
 * Loads pictures into a GLoader from file addresses and checks success, replacement, failure and
 * cancellation. A load finishes during later host steps, not when Url is set, so the tests step
 * the host until the texture or the failure flag appears.
 */
using Engine;

namespace Gui.Tests;

public sealed class LoaderAddressTests : GuiFixture
{
    // The fixture's folder goes with the test.
    private string PictureFile(string name, int width, int height) =>
        "file://" + Path.Combine(WritePackage("pictures", (name, new Texture2D(width, height).EncodeToPNG())), name);

    [Fact]
    public void A_file_address_loads_its_picture_and_a_new_address_replaces_it()
    {
        using var host = new HeadlessHost(new HostOptions { ConsoleLog = false });
        var loader = new GLoader();
        Root.AddChild(loader);
        loader.Url = PictureFile("a.png", 4, 3);
        Assert.True(host.StepUntil(() => loader.Texture != null));
        Assert.Equal((4, 3), (loader.Texture!.Width, loader.Texture.Height));
        var first = (Texture2D)loader.Texture.Native!;

        loader.Url = PictureFile("b.png", 2, 5);
        // Setting Url has to clear the old texture at once; otherwise this wait would end
        // immediately and the next line would see 4 by 3.
        Assert.True(host.StepUntil(() => loader.Texture != null));
        Assert.Equal((2, 5), (loader.Texture!.Width, loader.Texture.Height));
        host.Step();
        // The loader owns the texture it loaded, so the replaced one is destroyed.
        Assert.False(first);
    }

    [Fact]
    public void A_failed_address_marks_the_loader_failed_with_a_warning_and_an_overtaken_load_is_dropped()
    {
        using var host = new HeadlessHost(new HostOptions { ConsoleLog = false });
        using var log = new LogCapture();
        var loader = new GLoader();
        Root.AddChild(loader);
        loader.Url = "file:///no/such/picture.png";
        Assert.True(host.StepUntil(() => loader.LoadFailed));
        Assert.Null(loader.Texture);
        Assert.Contains(log.Messages(LogType.Warning), m => m.Contains("/no/such/picture.png", StringComparison.Ordinal));

        loader.Url = PictureFile("late.png", 8, 8);
        // Clearing the address before a step overtakes the load. Five steps give a late result
        // time to arrive wrongly, and the earlier failure mark must be gone too.
        loader.Url = "";
        host.Step(5);
        Assert.Null(loader.Texture);
        Assert.False(loader.LoadFailed);
    }
}
