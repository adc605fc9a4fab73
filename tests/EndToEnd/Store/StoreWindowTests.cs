/*
 * Runs the store in a real desktop window and checks what is drawn by counting pixels near a given
 * colour inside a rectangle of the screen. Each test boots the app, passes the gate, clicks
 * through to a payment and saves screenshots along the way. The images are read after the host is
 * disposed, so the pixel checks depend on the saved files alone. Until drives the frames between
 * steps, with StoreScreen and HostActivity telling it when a step has taken effect.
 */
using System.Diagnostics;
using Desktop;
using Engine;
using Host;
using TestSupport;

namespace EndToEnd.Store;

// The store in a real window under the display: the page after the gate, the payment sheet over it,
// and the page again with the notice once the server has the order paid.
public sealed class StoreWindowTests : IDisposable
{
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "endtoend-screenshots");
    private readonly string data = Directory.CreateTempSubdirectory("endtoend-storewindow-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    private static int Count(Texture2D image, float x, float y, float w, float h, byte r, byte g, byte b, int tolerance = 30) =>
        ScreenPixels.Count(image, x, y, w, h, r, g, b, tolerance);

    [WindowFact]
    public void The_store_page_the_payment_sheet_and_the_success_notice_are_drawn()
    {
        Directory.CreateDirectory(ShotFolder);
        // The UI root is shared by the whole process, so children left by an earlier test would
        // otherwise be in the picture.
        Gui.GRoot.Instance.RemoveChildren(dispose: true);
        var (page, sheet, paid) = (Shot("store-page.png"), Shot("store-sheet.png"), Shot("store-paid.png"));
        var options = new HostOptions { DataPath = data, ConsoleLog = false, LogFile = Path.Combine(data, "Player.log") };
        var boot = new AppBoot(new LaunchOptions(null, null, false, data), SharedContent.Folder);
        // Prepare receives the options before the host is built from them, so this order has to
        // stay.
        boot.Prepare(options);
        using (var host = new DesktopHost(options))
        using (boot)
        {
            ContentPaths.LoadDefaultFont();
            boot.Boot();
            Until(host, () => AppScreen.FirstScreenUp);
            StoreScreen.OpenThroughGate(pass: true);
            // Shown says nothing about the item pictures, so they are awaited separately before
            // the screenshot.
            Until(host, () => StoreScreen.Shown && PicturesIn());
            host.Run(frames: 5, screenshot: page);

            StoreScreen.Click(StoreScreen.Buy(101));
            // The sheet does not exist straight after the click, so frames are run until it does.
            Until(host, () => HostActivity.Current!.Payment.Sheet is not null);
            host.Run(frames: 5, screenshot: sheet);

            StoreScreen.Click(HostActivity.Current!.Payment.Sheet!.PayButton);
            // Paying loads the page again with the notice in it. The notice text alone could match
            // before the load has ended or the pictures are back, hence the other conditions.
            Until(host, () => StoreScreen.Notice == "购买成功，快去学习吧！" && !StoreScreen.View!.Loading && StoreScreen.Shown && PicturesIn());
            host.Run(frames: 5, screenshot: paid);
        }

        // Design units on a 1280x720 window: the page's sky, the orange buy buttons, white cards.
        var first = Texture2D.FromImage(File.ReadAllBytes(page))!;
        Assert.True(Count(first, 0, 0, 1920, 1080, 233, 245, 255) > 100_000, "no store page background");
        Assert.True(Count(first, 0, 300, 1920, 780, 255, 138, 76) > 20_000, "no buy buttons");
        Assert.True(Count(first, 0, 240, 1920, 840, 255, 255, 255) > 80_000, "no item cards");
        // The same strip is counted again after payment: under 200 notice-coloured pixels now,
        // over 8,000 then. The tighter tolerance of 12 keeps similar pale colours out.
        Assert.True(Count(first, 30, 146, 1860, 12, 255, 243, 196, 12) < 200, "a notice before any purchase");

        var second = Texture2D.FromImage(File.ReadAllBytes(sheet))!;
        Assert.True(Count(second, 580, 320, 760, 440, 247, 247, 247, 8) > 50_000, "no payment sheet");
        Assert.True(Count(second, 580, 620, 380, 140, 7, 193, 96) > 5_000, "no pay button");

        var third = Texture2D.FromImage(File.ReadAllBytes(paid))!;
        Assert.True(Count(third, 30, 146, 1860, 12, 255, 243, 196, 12) > 8_000, "no notice banner");
        // Same rectangle and green as the pay button check above, with the expectation reversed.
        Assert.True(Count(third, 580, 620, 380, 140, 7, 193, 96) < 200, "the sheet is still up");
    }

    [WindowFact]
    public void Without_the_payment_app_the_QR_window_shows_the_orders_code()
    {
        Directory.CreateDirectory(ShotFolder);
        Gui.GRoot.Instance.RemoveChildren(dispose: true);
        var shot = Shot("store-qr.png");
        var options = new HostOptions { DataPath = data, ConsoleLog = false, LogFile = Path.Combine(data, "Player.log") };
        var boot = new AppBoot(new LaunchOptions(null, null, false, data), SharedContent.Folder);
        boot.Prepare(options);
        using (var host = new DesktopHost(options))
        using (boot)
        {
            ContentPaths.LoadDefaultFont();
            boot.Boot();
            Until(host, () => AppScreen.FirstScreenUp);
            StoreScreen.OpenThroughGate(pass: true);
            Until(host, () => StoreScreen.Shown);
            // With no installed packages the payment app is not found. This must be set before the
            // buy click, which then leads to the QR window instead of the sheet.
            HostActivity.Current!.Settings.InstalledPackages = [];
            StoreScreen.Click(StoreScreen.Buy(101));
            Until(host, () => QrCode() is not null);
            host.Run(frames: 5, screenshot: shot);
        }

        // The code's dark modules inside its white square, in the middle of the window.
        var image = Texture2D.FromImage(File.ReadAllBytes(shot))!;
        // Dark and light modules are both required, so a plain white or plain black square fails.
        Assert.True(Count(image, 720, 240, 480, 480, 0, 0, 0, 20) > 20_000, "no dark modules");
        Assert.True(Count(image, 720, 240, 480, 480, 255, 255, 255, 20) > 20_000, "no light modules");
    }

    /// <summary>
    /// Null until the mediator is registered, its view is a component and the loader has a texture,
    /// so it can be polled from the first frame. The lookup is by name because the mediator is a
    /// LuaMediator.
    /// </summary>
    private static Gui.NTexture? QrCode() =>
        AppFacade.GetInstance().RetrieveMediator("Game/Store/PaymentCodeMediator") is AppFramework.Lua.LuaMediator { ViewComponent: Gui.GComponent view }
            ? (view.GetChild("qrcode") as Gui.GLoader)?.Texture : null;

    /// <summary>
    /// False while there is no page. Components whose name starts with "item" must all have a
    /// picture texture; a page without such components counts as ready.
    /// </summary>
    private static bool PicturesIn() =>
        StoreScreen.Page is { } page && page.Children.OfType<Gui.GComponent>().Where(c => c.Name.StartsWith("item", StringComparison.Ordinal))
            .All(c => (c.GetChild("picture") as Gui.GLoader)?.Texture is not null);

    private static void Until(DesktopHost host, Func<bool> condition)
    {
        // The limit is 30 seconds of real time, not game time. The condition is tested once more
        // after the loop, so one met by the last frame still passes.
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(30)) host.Frame();
        Assert.True(condition(), "timed out");
    }

    private static string Shot(string name) => Path.Combine(ShotFolder, name);
}
