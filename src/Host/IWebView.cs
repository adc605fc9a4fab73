namespace Host;

// A full-screen web view over the app. It loads an address, stays invisible until shown, and hands
// the page's messages to the app on the main thread. Url is the address of the document it shows
// now (null before the first page has arrived).
public interface IWebView
{
    string? Url { get; }

    bool IsShown { get; }

    event Action<WebViewMessage>? MessageReceived;

    // Asked when the user presses the device's back key while the page is shown; true lets the
    // view close itself.
    Func<bool>? ShouldClose { get; set; }

    void Load(string url);

    // Fades in while sliding in from the bottom edge; completed runs once the transition is over.
    void Show(float seconds, Action? completed);

    // At once: no fade, no slide.
    void Hide();

    void ClearCache();

    void Destroy();
}
