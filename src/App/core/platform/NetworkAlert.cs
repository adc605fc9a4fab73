using System.Collections;
using Engine;

namespace GameSystems.App;

// The alert of a failed refresh until the dialog layer is present: the text goes to the log and the
// retry follows after a short pause, so the refresh never spins.
public static class NetworkAlert
{
    public const float FallbackPause = 5f;

    public static IEnumerator Show(string text, string title)
    {
        Debug.LogWarning($"{title}: {text}");
        yield return new WaitForSeconds(FallbackPause);
    }
}
