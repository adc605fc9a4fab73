/*
 * Notification names that open the start-up page and feed its percentage.
 */
namespace LoadingPanel;

public class LoadingPanelNotice
{
    public const string Head = "LoadingPanelNotice";
    public const string OpenLoadingPanel = Head + "OPENLOAINGPANEL";
    public const string UpdateProgress = Head + "UpdateProgress";
}
