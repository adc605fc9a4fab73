using System.Collections;

namespace App.Tests.Updates;

// Records what the download and update path announce: progress values and content-server failures.
public sealed class NotificationProbe : BaseMediator
{
    public List<float> Progress { get; } = [];
    public List<string> CdnErrors { get; } = [];

    [ReceiveNoti(LoadingPanel.LoadingPanelNotice.UpdateProgress)]
    public void OnProgress(object body) => Progress.Add((float)body);

    [ReceiveNoti(NotificationStatics.CDNErrorEncountered)]
    public void OnCdnError(object body) => CdnErrors.Add((string)((IDictionary)body)["errorType"]!);
}
