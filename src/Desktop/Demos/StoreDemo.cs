using System.Collections;
using Engine;

namespace Desktop;

// The store demo: the app starts as usual (local server, sign-in, home screen), then the parental
// gate opens, and passing it opens the store page. Buying goes through the payment sheet, which
// settles the order on the local server; the page then reloads with its notice.
[Demo("store")]
public sealed class StoreDemo : IBoot
{
    public const string HomeMediator = "Game/Home/HomeMediator";

    private readonly AppBoot app = new(new LaunchOptions(null, null, Headless: false, DataPath: null));

    public void Prepare(HostOptions options) => app.Prepare(options);

    public void Boot()
    {
        app.Boot();
        CoroutineHelper.Run(OpenAfterHome());
    }

    public static void OpenGate() =>
        ParentVerificationWin.CreateWin(() => AppFacade.GetInstance().SendNotification(Store.StoreNoti.ShowStorePage), null);

    private static IEnumerator OpenAfterHome()
    {
        while (!AppFacade.GetInstance().HasMediator(HomeMediator)) yield return null;
        OpenGate();
    }

    public void Dispose() => app.Dispose();
}
