using System.Collections;
using Engine;

// Tells whether the internet can be reached by fetching one public page (a setting).
public class InternetChecker : IEnumerator
{
    private const float TimeoutSeconds = 5f;

    private WebRequest? webRequest;
    private string? refusal;

    public InternetChecker() => Reset();

    public bool IsDone { get; private set; }

    public bool Reachable { get; private set; }

    public object? Current => null;

    public void Reset()
    {
        IsDone = false;
        webRequest?.Dispose();
        webRequest = null;
        // A request to an empty or malformed address would never complete, leaving its waiter stuck.
        refusal = IsWebAddress(AppServices.Current.ProbeUrl) ? null : "The reachability probe's address is no http(s) address: \"" + AppServices.Current.ProbeUrl + "\"";
        if (refusal is not null) return;
        webRequest = WebRequest.Get(AppServices.Current.ProbeUrl);
        webRequest.timeout = TimeoutSeconds;
        webRequest.SendWebRequest();
    }

    // The outcome is taken only here, once per frame while someone waits.
    public bool MoveNext()
    {
        if (!IsDone && refusal is not null)
        {
            Reachable = false;
            Debug.LogError(refusal);
            IsDone = true;
        }
        else if (!IsDone && webRequest is { isDone: true } done)
        {
            Reachable = string.IsNullOrEmpty(done.error);
            if (!Reachable) Debug.LogError(done.error);
            done.Dispose();
            webRequest = null;
            IsDone = true;
        }
        return !IsDone;
    }

    private static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
