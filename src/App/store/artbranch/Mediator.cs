using Engine;
using Gui;

namespace ChooseArtBranch;

// The window in which the art branch is typed or confirmed; it offers the name confirmed last time.
// It has no close button: only "btn_sure" (or the system's removal) closes it.
[AppFramework.Lua.LuaOpen]
public class Mediator : BaseUIMediator
{
    public const string Package = "ChooseArtBranch";
    public const string Component = "ChooseArtBranchMain";

    public GComponent? mUI;
    public GObject? mText;
    public Proxy? mProxy;

    public override void OnRegister()
    {
        base.OnRegister();
        InitView(Package, Component);
        mUI = GetUIComponent();
        if (mUI == null)
        {
            Debug.LogError("ChooseArtBranch: no view " + Package + "/" + Component);
            return;
        }
        mText = mUI.GetChild("text_branchName");
        mUI.SortingOrder = UISortingOrder.Dialog;
        mProxy = AppFacade.GetInstance().RetrieveProxy<Proxy>();
        if (mText != null && mProxy != null) mText.Text = mProxy.GetDefaultBranchName();
        mUI.GetChild("btn_sure")?.OnClick.Set(OnSure);
    }

    // The name as typed: no trimming, an empty name is a name too.
    private void OnSure()
    {
        mProxy?.SetThisTimeBranchName(mText?.Text ?? "");
        AppFacade.GetInstance().RemoveMediator<Mediator>();
    }
}
