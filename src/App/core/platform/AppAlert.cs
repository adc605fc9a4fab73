using System.Collections;
using Engine;

namespace GameSystems.App;

// The one-button alert of the core (network failures, a missing host app). The dialog layer
// installs its alert here; until it does, the text goes to the log and the routine ends after a
// short pause, so a retry loop never spins.
public static class AppAlert
{
    public const float FallbackPause = 5f;

    public static Func<string, string, IEnumerator> Show { get; set; } = Fallback;

    public static IEnumerator Fallback(string text, string title)
    {
        Debug.LogWarning($"{title}: {text}");
        yield return new WaitForSeconds(FallbackPause);
    }

    // Shows the alert without waiting for it.
    public static void Open(string text, string title) => CoroutineHelper.Run(Show(text, title));
}
