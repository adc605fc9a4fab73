/*
 * Runs as a coroutine when the open notification arrives: it makes sure the mediator is
 * registered, dresses its component, then changes the tip until the mediator reports that it is
 * over. The screen fit, the pen and the looping transition need no table rows and come first, so
 * an empty table still gets them. A child or asset that is missing is skipped without stopping the
 * rest.
 */
using System.Collections;
using Engine;
using Gui;
using Mvc;

namespace LoadingPanel;

// Shows the start-up page with a random picture of the LoadingProperty table and a new tip every 8 seconds.
[ReceiveNoti(LoadingPanelNotice.OpenLoadingPanel)]
public class LoadingPanelOpenCommand : BaseAsyncCommand
{
    public const string PenTemplate = "Assets/Course/CommonAssets/Sprites/loading/qianbi.tessel";
    public const float TipSeconds = 8f;
    public const string LoopTransition = "loop";

    public Config.LoadingProperty[] rows = [];
    public LoadingPanelMediator? mediator;
    public GComponent? loadingComponent;

    public override IEnumerator Execute(INotification notification)
    {
        Debug.Log("OPENLOADINGPANEL");
        var facade = AppFacade.GetInstance();
        rows = facade.RetrieveProxy<ConfigProxy>()?.GetAll<Config.LoadingProperty>() ?? [];
        // Registering builds the view in OnRegister, so mUI can only be read afterwards. A
        // mediator that is already there is reused, with its isOver as it stands.
        if (facade.RetrieveMediator<LoadingPanelMediator>() == null)
            facade.RegisterMediator<LoadingPanelMediator>();
        mediator = facade.RetrieveMediator<LoadingPanelMediator>()!;
        loadingComponent = mediator.mUI;
        if (loadingComponent == null)
            yield break;

        if (loadingComponent.GetChild("gaussianBlurBG") is GLoader blurred)
            blurred.Filter = new BlurFilter(1);
        FitWidth(loadingComponent, Screen.width, Screen.height);
        ShowPen(loadingComponent);
        if (loadingComponent.GetTransition(LoopTransition) is { } loop)
            Loading.LoopingTransition.Play(loop);
        if (rows.Length == 0)
        {
            // Without rows the page keeps the picture and the tip its package draws.
            Debug.LogWarning("LoadingProperty has no rows: the loading panel shows no picture or tip of its own.");
            yield break;
        }
        // The picture is picked once and each tip anew, so the two may come from different rows.
        ShowPicture(loadingComponent, rows[AppServices.Current.Pick(rows.Length)]);

        // The flag is looked at only between waits, so the loop can outlast the end of the page by
        // up to TipSeconds.
        while (!mediator.IsOver)
        {
            if (loadingComponent.GetChild("text") is { } text)
                text.Text = rows[AppServices.Current.Pick(rows.Length)].Bottomtext;
            yield return new WaitForSeconds(TipSeconds);
        }
    }

    // On screens narrower than 2:1 the window and the tip's background follow the screen's width.
    public static void FitWidth(GComponent panel, int width, int height)
    {
        // Integer division makes the test: 1920 / 1080 is 1 and goes on, 2160 / 1080 is 2 and
        // returns. The height is tested first because zero would make the division throw.
        if (height <= 0 || width / height > 1)
            return;
        // The width scaled to a height of 1080, less 100: a 1280 x 720 screen gives 1920 - 100 =
        // 1820.
        var designWidth = width * 1080 / height - 100;
        if ((panel.GetChild("maskImage") as GComponent)?.GetChild("mask") is { } mask)
            mask.SetSize(designWidth, mask.Height);
        if (panel.GetChild("textbg") is { } textbg)
            textbg.SetSize(designWidth, textbg.Height);
    }

    private static void ShowPen(GComponent panel)
    {
        // Both the place for the pen and its file are checked before loading, so nothing is loaded
        // that could not be shown.
        if (panel.GetChild("pen") is not GGraph graph || !AssetsManager.AssetExists(PenTemplate))
            return;
        AssetsManager.LoadAsset<ObjectTemplate>(PenTemplate, template =>
        {
            if (template == null)
                return null;
            var pen = template.Instantiate();
            pen.transform.localPosition = new Vector3(0, 0, 1000);
            pen.transform.localRotation = Quaternion.identity;
            pen.transform.localScale = new Vector3(80, 80, 1);
            graph.SetNativeObject(new GoWrapper(pen));
            Debug.Log("pen:" + pen);
            return pen;
        });
    }

    private static void ShowPicture(GComponent panel, Config.LoadingProperty row)
    {
        Texture2D? picture = null;
        // A missing file leaves picture null: the tip's background is still set below, but both
        // picture loaders keep what they have.
        if (AssetsManager.AssetExists(row.Imagepath))
            picture = AssetsManager.LoadAsset<Texture2D>(row.Imagepath, _ => panel.DisplayObject).Asset;
        if (panel.GetChild("textbg") is GLoader textbg && UIPackage.GetItemURL(LoadingPanelMediator.Package, row.Textbgname) is { } url)
            textbg.Url = url;
        if (picture == null)
        {
            Debug.Log("texture:" + row.Imagepath + ":LoadingComponent:" + panel.Name);
            return;
        }
        // One texture object serves the blurred background and the sharp image.
        var texture = new NTexture(picture, picture.width, picture.height);
        if (panel.GetChild("gaussianBlurBG") is GLoader blurred)
            blurred.Texture = texture;
        if ((panel.GetChild("maskImage") as GComponent)?.GetChild("commomImage") is GLoader sharp)
            sharp.Texture = texture;
    }
}
