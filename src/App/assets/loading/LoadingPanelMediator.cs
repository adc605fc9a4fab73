/*
 * Turns progress notifications into the percentage text of the start-up page and records when the
 * page has finished. Registration builds the view; each fraction received becomes a whole
 * percentage, and isOver is set once that passes 98 or the mediator is removed.
 * LoadingPanelOpenCommand polls the flag to end its tip loop, and nothing here sets it back to
 * false.
 */
using System.Globalization;
using Engine;
using Gui;

namespace LoadingPanel;

// The start-up page: picture, pen, rotating tips and the percentage of the content update.
public class LoadingPanelMediator : BaseUIMediator
{
    public const string Package = "Loading";
    public const string Component = "Main";

    public GComponent? mUI;
    public bool isOver;

    public bool IsOver => isOver;

    public override void OnRegister()
    {
        base.OnRegister();
        InitView(Package, Component);
        mUI = GetUIComponent();
        // Stays disabled until the first progress value arrives; Update(int) enables it.
        if (mUI?.GetChild("percentage") is { } percentage)
            percentage.Enabled = false;
        Debug.Log("LoadingPanelMediator");
        if (mUI != null)
            mUI.SortingOrder = UISortingOrder.Panel;
    }

    public override void OnRemove()
    {
        base.OnRemove();
        // Lets the tip loop end even when the progress never got past 98.
        isOver = true;
    }

    // The download sends a boxed float; a script's number arrives as a double: both are a fraction of 1.
    [ReceiveNoti(LoadingPanelNotice.UpdateProgress)]
    public void OnUpdateProgress(object? body)
    {
        if (body is IConvertible value)
            Update(value.ToSingle(CultureInfo.InvariantCulture));
        else
            Debug.LogWarning("LoadingPanelNoticeUpdateProgress needs a number, not " + (body?.GetType().Name ?? "nothing"));
    }

    /// <summary>
    /// The cast drops the fraction: 0.985 gives 98, which is not yet over, and 0.995 gives 99,
    /// which is.
    /// </summary>
    public void Update(float _percentage) => Update((int)(Math.Clamp(_percentage, 0f, 1f) * 100));

    public void Update(int _percentage)
    {
        if (mUI == null)
        {
            Debug.Log("@@@@@@[ExceptionFix][LoadingPanel]--loadingPanelMediator.mUI is null");
            return;
        }
        if (mUI.GetChild("percentage") is not { } percentage)
        {
            Debug.Log("@@@@@@[ExceptionFix][LoadingPanel]--loadingPanelMediator.mUI.mNodePercentage is null");
            return;
        }
        if (!percentage.Enabled)
            percentage.Enabled = true;
        var value = Math.Clamp(_percentage, 0, 100);
        percentage.Text = value.ToString(CultureInfo.InvariantCulture) + "%";
        if (value > 98)
            isOver = true;
    }
}
