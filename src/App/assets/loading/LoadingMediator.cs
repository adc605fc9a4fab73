/*
 * Shows and drives the loading overlay. OnRegister builds the view and puts it at its depth, then
 * ChangeLoadingType picks the look, requests its template and starts its looping motion. curType
 * remembers that choice, and UpdateProgress and UpdateTip use it to find the right labels or to do
 * nothing. Templates load asynchronously, so ShowTemplate checks again that its targets exist when
 * one arrives.
 */
using System.Globalization;
using Engine;
using Gui;

namespace Loading;

// The full-screen overlay of a screen hand-over: one of four looks, a progress bar for two of them.
public class LoadingMediator : BaseUIMediator
{
    public const string Package = "Update";
    public const string Component = "loading";
    public const string BookTemplate = "Assets/Course/CommonAssets/Sprites/loading/01/loading1.tessel";
    public const string PlanetTemplate = "Assets/Course/CommonAssets/Sprites/loading/02/loading2.tessel";
    public const string PlanetBackground = "Assets/Course/CommonAssets/Sprites/loading/02/sprite/bg_planet.png";
    public const string CloudTemplate = "Assets/Course/CommonAssets/effect/Perfabs/A_jianzao_loading.tessel";
    // The looks' own motion lives in the UI package: a looping transition, and the cloud's way out.
    public const string LoopTransition = "loop";
    public const string CloudOutTransition = "cloudOut";
    public const float Depth = -999;

    public GComponent? mUI;
    /// <summary>
    /// E_NONE until ChangeLoadingType is called, so progress and tip updates are ignored before
    /// that.
    /// </summary>
    public E_LoadingType curType = E_LoadingType.E_NONE;

    public E_LoadingType CurType => curType;

    public override void OnRegister()
    {
        base.OnRegister();
        InitView(Package, Component);
        mUI = GetUIComponent();
        if (mUI != null)
        {
            mUI.SortingOrder = UISortingOrder.Loading;
            mUI.Z = Depth;
        }
        curType = E_LoadingType.E_NONE;
    }

    public override void OnRemove() => base.OnRemove();

    /// <summary>
    /// Null for E_NONE and E_RotatingCycle, and also when the view or its child is missing; callers
    /// treat null as nothing to show.
    /// </summary>
    public GComponent? Look(E_LoadingType type) => type switch
    {
        E_LoadingType.E_Book => mUI?.GetChild("loading_book") as GComponent,
        E_LoadingType.E_Planet => mUI?.GetChild("loading_planet") as GComponent,
        E_LoadingType.E_Cloud => mUI?.GetChild("loading_cloud") as GComponent,
        _ => null,
    };

    public void ChangeLoadingType(E_LoadingType type)
    {
        curType = type;
        // The bounds check leaves the page unchanged for E_NONE, which is -1, and for a look the
        // controller has no page for.
        if (mUI?.GetController("loadingType") is { } controller && (int)type >= 0 && (int)type < controller.PageCount)
            controller.SelectedIndex = (int)type;
        switch (type)
        {
            case E_LoadingType.E_Book:
                ShowTemplate(Look(type)?.GetChild("book") as GGraph, BookTemplate, null);
                break;
            case E_LoadingType.E_Planet:
                AppFacade.GetInstance().SendNotification(LoadingNoti.LoadPlanetBG);
                var graph = Look(type)?.GetChild("planet") as GGraph;
                // This wrapper goes onto the graph before the template is loaded; ShowTemplate
                // later gives it the instance. The book and cloud looks pass null and get their
                // wrapper only when the template arrives.
                var wrapper = new GoWrapper();
                graph?.SetNativeObject(wrapper);
                ShowTemplate(graph, PlanetTemplate, wrapper);
                break;
            case E_LoadingType.E_Cloud:
                ShowTemplate(Look(type)?.GetChild("cloudNode") as GGraph, CloudTemplate, null);
                break;
        }
        // A look without its own component or without this transition is simply left still.
        if (Look(type)?.GetTransition(LoopTransition) is { } loop)
            LoopingTransition.Play(loop);
    }

    // A template arrives later than the overlay: it shows only while the overlay and its graph still exist.
    private void ShowTemplate(GGraph? graph, string path, GoWrapper? wrapper)
    {
        // With no graph or no such asset, the look stays up without its template.
        if (graph == null || !AssetsManager.AssetExists(path))
            return;
        AssetsManager.LoadAsset<ObjectTemplate>(path, template =>
        {
            // Runs when the load ends, by which time the overlay may have been closed; nothing is
            // instantiated then.
            if (template == null || Disposed || graph.IsDisposed || graph.DisplayObject == null)
                return null;
            var instance = template.Instantiate();
            instance.transform.localPosition = Vector3.zero;
            instance.transform.localRotation = Quaternion.identity;
            instance.transform.localScale = new Vector3(100, 100, 100);
            // A wrapper passed in is already on the graph, so only its content is set; otherwise a
            // new one is made around the instance.
            if (wrapper != null)
                wrapper.SetWrapTarget(instance);
            else
                graph.SetNativeObject(new GoWrapper(instance));
            return mUI?.DisplayObject;
        }, async: true);
    }

    /// <summary>
    /// Takes a fraction and shows a percentage: 0.25 sets the bar to 25 and the title to "25.00%".
    /// The invariant culture keeps the decimal point the same on every device.
    /// </summary>
    public void UpdateProgress(float value)
    {
        if (Disposed || Look(curType) is not { } look || curType is not (E_LoadingType.E_Book or E_LoadingType.E_Planet))
            return;
        var v = value * 100;
        if (look.GetChild("totalProgress") is GProgressBar bar)
        {
            bar.Value = v;
            if (bar.GetChild("title") is { } title)
                title.Text = v.ToString("F", CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <summary>
    /// Also makes the label visible, so a look whose tip starts hidden shows it from the first text
    /// on.
    /// </summary>
    public void UpdateTip(string value)
    {
        if (Disposed || curType is not (E_LoadingType.E_Book or E_LoadingType.E_Planet) || Look(curType)?.GetChild("tipsLabel") is not { } tip)
            return;
        tip.Visible = true;
        tip.Text = value;
    }

    /// <summary>
    /// Plays the cloud's way out; with the view, the cloud node or the transition missing, it logs
    /// and returns without playing.
    /// </summary>
    public void PlayCloudAnimReverse()
    {
        if (mUI == null)
        {
            Debug.Log("@@@@@@[ExceptionFix][Loading]--mUI == null");
            return;
        }
        if (Look(E_LoadingType.E_Cloud) is not { } cloud || cloud.GetChild("cloudNode") == null)
        {
            Debug.Log("@@@@@@[ExceptionFix][Loading]--mUI.cloudNode == null");
            return;
        }
        if (cloud.GetTransition(CloudOutTransition) is not { } anim)
        {
            Debug.Log("@@@@@@[ExceptionFix][Loading]--mUI.cloudNode.anim == null");
            return;
        }
        // The loop is stopped first so that the two transitions do not run on the cloud together.
        cloud.GetTransition(LoopTransition)?.Stop();
        anim.Play();
    }
}
