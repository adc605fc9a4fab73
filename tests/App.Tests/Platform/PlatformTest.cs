using System.Collections;
using Engine;
using GameSystems.App;

namespace App.Tests.Platform;

// A fresh engine world and facade, a capture of the log, and an alert that records its texts and
// stays open until the test confirms it.
public abstract class PlatformTest : IDisposable
{
    protected readonly AppWorld World = new();
    protected readonly HeadlessHost Host;
    protected readonly LogCapture Logs = new();
    protected readonly List<string> Alerts = [];
    private bool alertOpen;

    protected PlatformTest()
    {
        // No facade, bundle or UI package of an earlier test (the app world): the platform tests start from nothing.
        World.Services.UpdateUrl = () => "";
        Host = new HeadlessHost(new HostOptions { ConsoleLog = false, Version = "2.3.1" });
        PackageInfo.Reset();
        UseResource("{}");
        World.Services.Alert = RecordAlert;
    }

    protected static void UseResource(string json)
    {
        Resources.RegisterText(PackageInfo.ResourceName, json);
        PackageInfo.Reset();
    }

    protected bool AlertOpen => alertOpen;

    protected void ConfirmAlert() => alertOpen = false;

    private IEnumerator RecordAlert(string text, string title)
    {
        Alerts.Add(title + "|" + text);
        alertOpen = true;
        while (alertOpen) yield return null;
    }

    protected IEnumerable<string> AllLogText => Logs.Entries.Select(e => e.Message + "\n" + e.StackTrace);

    public virtual void Dispose()
    {
        World.Dispose();
        Logs.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
