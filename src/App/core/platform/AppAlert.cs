using System.Collections;
using Engine;

namespace GameSystems.App;

// The one-button alert of the core (network failures, a missing host app): the dialog, and when the
// dialog cannot be shown (no UI package yet), the text in the log and a short pause, so a retry loop
// never spins.
public static class AppAlert
{
    public const float FallbackPause = 5f;

    // The alert of the running app (AppServices.Alert): the dialog unless the composition root says otherwise.
    public static IEnumerator Show(string text, string title) => AppServices.Current.Alert(text, title);

    public static IEnumerator Dialog(string text, string title)
    {
        var box = MessageBox.ShowAlertBox(text, title);
        if (box.isDone && !box.Confirmed) return Fallback(text, title);
        return box;
    }

    public static IEnumerator Fallback(string text, string title)
    {
        Debug.LogWarning($"{title}: {text}");
        yield return new WaitForSeconds(FallbackPause);
    }

    // Shows the alert without waiting for it.
    public static void Open(string text, string title) => CoroutineHelper.Run(Show(text, title));
}
