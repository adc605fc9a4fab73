using System.Collections;
using Engine;

// Tells whether the internet can be reached by fetching one public page (a setting).
public class InternetChecker : IEnumerator
{
    private const float TimeoutSeconds = 5f;

    private WebRequest? webRequest;

    public InternetChecker() => Reset();

    public bool IsDone { get; private set; }

    public bool Reachable { get; private set; }

    public object? Current => null;

    public void Reset()
    {
        IsDone = false;
        webRequest?.Dispose();
        webRequest = WebRequest.Get(NetSettings.ProbeUrl);
        webRequest.timeout = TimeoutSeconds;
        webRequest.SendWebRequest();
    }

    // The outcome is taken only here, once per frame while someone waits.
    public bool MoveNext()
    {
        if (!IsDone && webRequest is { isDone: true } done)
        {
            Reachable = string.IsNullOrEmpty(done.error);
            if (!Reachable) Debug.LogError(done.error);
            done.Dispose();
            webRequest = null;
            IsDone = true;
        }
        return !IsDone;
    }
}
