/*
 * Fetches a page model over http, draws it into a frame on Layer and passes the page's actions to
 * MessageReceived. Load starts the Fetch coroutine, which parses the reply, has StorePageLayout
 * build the controls, starts a Picture coroutine for each picture and then posts the model's
 * "ready" action. Loading and showing are independent: a page can be drawn while the frame is
 * hidden, and Show, driven by Update through Animate, brings the frame in. Set Layer and
 * SortingOrder before the first Load or Show, because either can create the frame. Destroy and
 * OnDestroy both end in DisposePage, which releases the frame, the model and the subscriptions.
 */
using System.Collections;
using System.Text.Json;
using Engine;
using Gui;

namespace Host;

// The desktop's web view: it fetches the page model at the address it is given and draws it
// natively (StorePageLayout), above the app's screens. The page's controls post their actions as
// messages on the channel ("uniwebview://" + path + "?" + arguments), and the page posts its "ready"
// action once drawn, as the web page does when it has loaded. Addresses carry the user's token:
// the view never writes one to the log.
public sealed class NativeWebView : Behaviour, IWebView
{
    public const string Scheme = "uniwebview";
    public const float RequestSeconds = 10;

    /// <summary>
    /// Textures by absolute address, kept across redraws and loads so that a resize need not fetch
    /// them again.
    /// </summary>
    private readonly Dictionary<string, NTexture> pictures = new(StringComparer.Ordinal);
    private GComponent? frame;
    private GComponent? page;
    private JsonDocument? model;
    /// <summary>
    /// Number of the latest load; a fetch that returns with an older number drops its result.
    /// </summary>
    private int loads;
    private float showSeconds;
    /// <summary>
    /// Seconds since the transition began; -1 means that none is running.
    /// </summary>
    private float showElapsed = -1;
    private Action? showCompleted;
    private bool shown;

    public event Action<WebViewMessage>? MessageReceived;

    public Func<bool>? ShouldClose { get; set; }

    public string? Url { get; private set; }

    public bool IsShown => shown;

    // Where the page is drawn and above what; set before the first load.
    public GComponent Layer { get; set; } = GRoot.Instance;

    /// <summary>
    /// Read when the frame is created; changing it later does not move an existing frame.
    /// </summary>
    public int SortingOrder { get; set; } = 150;

    // True while an address is being fetched.
    public bool Loading { get; private set; }

    public GComponent? Page => page;

    public static NativeWebView Create(GameObject holder, GComponent? layer = null, int sortingOrder = 150)
    {
        var view = holder.AddComponent<NativeWebView>();
        view.Layer = layer ?? GRoot.Instance;
        view.SortingOrder = sortingOrder;
        return view;
    }

    public void Load(string url)
    {
        // Counted before the address is checked, so a refused address also cancels the fetch still
        // under way; that fetch will not reset Loading itself, hence the reset below.
        var load = ++loads;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning("Web view: an address that is not http or https is not loaded.");
            Loading = false;
            return;
        }
        StartCoroutine(Fetch(address.AbsoluteUri, load));
    }

    // Shown already, it stays as it is and completed runs at once.
    public void Show(float seconds, Action? completed)
    {
        if (shown && showElapsed < 0 && frame is { IsDisposed: false })
        {
            completed?.Invoke();
            return;
        }
        shown = true;
        EnsureFrame();
        frame!.Visible = true;
        showSeconds = MathF.Max(seconds, 0);
        showElapsed = 0;
        showCompleted = completed;
        // Applies the first step now, so the frame does not appear for one frame at its old place;
        // with zero seconds the transition also ends here and completed runs before Show returns.
        Animate();
    }

    /// <summary>
    /// Also ends a running transition and drops its callback without running it. The page and model
    /// stay, so a later Show needs no new load.
    /// </summary>
    public void Hide()
    {
        shown = false;
        showElapsed = -1;
        showCompleted = null;
        if (frame is not null) frame.Visible = false;
    }

    public void ClearCache() => pictures.Clear();

    /// <summary>
    /// The page is released at once rather than when the engine calls OnDestroy; DisposePage then
    /// runs a second time, which its null checks allow.
    /// </summary>
    public void Destroy()
    {
        if (this) Engine.Object.Destroy(gameObject);
        DisposePage();
    }

    // The page's own post, as its script would call the channel.
    public void Post(PageAction action)
    {
        // Keys and values are escaped in the raw address, so "a b" becomes "a%20b", while the
        // message's own arguments stay unescaped.
        var query = string.Join("&", action.Args.Select(a => Uri.EscapeDataString(a.Key) + "=" + Uri.EscapeDataString(a.Value)));
        var raw = Scheme + "://" + action.Path + (query.Length > 0 ? "?" + query : "");
        MessageReceived?.Invoke(new WebViewMessage(raw, action.Path, action.Args));
    }

    protected override void Update()
    {
        if (showElapsed >= 0)
        {
            showElapsed += Time.deltaTime;
            Animate();
        }
        // Without a ShouldClose handler the back key closes the view.
        if (shown && Input.GetKeyDown(KeyCode.Escape) && (ShouldClose?.Invoke() ?? true)) Destroy();
    }

    protected override void OnDestroy() => DisposePage();

    private IEnumerator Fetch(string url, int load)
    {
        Loading = true;
        using var request = WebRequest.Get(url);
        request.timeout = RequestSeconds;
        request.SetRequestHeader("Accept", "application/json");
        yield return request.SendWebRequest();
        // Must come before any state changes: a newer load now owns Loading, Url and the model.
        if (load != loads) yield break;
        Loading = false;
        // Set before drawing, because Picture compares each picture's origin with Url.
        Url = url;
        // Parse runs last and stores its result in model, so a readable reply guarantees that
        // model is not null below.
        var readable = request.errorKind == WebRequestError.None && request.responseCode == 200 && Parse(request.text) is not null;
        if (!readable)
        {
            Debug.LogWarning($"Web view: the page did not load ({(request.responseCode != 0 ? "status " + request.responseCode : request.errorKind.ToString())}).");
            Draw(null);
            yield break;
        }
        Draw(model);
        if (model!.RootElement.TryGetProperty("ready", out _)) PostNamed("ready");
    }

    /// <summary>
    /// Replaces the held model. The old document is disposed first, and a reply that is empty,
    /// malformed or not a JSON object leaves model null.
    /// </summary>
    private JsonDocument? Parse(string? text)
    {
        model?.Dispose();
        model = null;
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.Object) return model = document;
            document.Dispose();
        }
        catch (JsonException) { }
        return null;
    }

    private void Draw(JsonDocument? document)
    {
        EnsureFrame();
        page?.Dispose();
        var (drawn, layout) = document is null
            ? StorePageLayout.Error("页面没有打开，请稍后再试。", frame!.Width, frame.Height)
            : StorePageLayout.Build(document.RootElement, frame!.Width, frame.Height, Post);
        page = drawn;
        frame.AddChild(page);
        // The layout only lists its pictures; they arrive later, so the page is usable without
        // them.
        foreach (var (loader, address) in layout.Pictures) StartCoroutine(Picture(loader, address));
    }

    private void PostNamed(string name)
    {
        // Posts nothing unless the action is an object with a string path. Arguments that are not
        // strings are left out: {"a":"1","b":2} posts a alone.
        if (model is null || !model.RootElement.TryGetProperty(name, out var action) || action.ValueKind != JsonValueKind.Object) return;
        var args = new Dictionary<string, string>(StringComparer.Ordinal);
        if (action.TryGetProperty("args", out var values) && values.ValueKind == JsonValueKind.Object)
            foreach (var arg in values.EnumerateObject())
                if (arg.Value.ValueKind == JsonValueKind.String) args[arg.Name] = arg.Value.GetString()!;
        if (action.TryGetProperty("path", out var path) && path.ValueKind == JsonValueKind.String) Post(new PageAction(path.GetString()!, args));
    }

    // Pictures come from the page's own origin only.
    private IEnumerator Picture(GLoader loader, string address)
    {
        if (!SameOrigin(address)) yield break;
        if (!pictures.TryGetValue(address, out var texture))
        {
            using var request = WebRequest.Get(address);
            request.timeout = RequestSeconds;
            yield return request.SendWebRequest();
            if (request.errorKind != WebRequestError.None || request.data is not { Length: > 0 } png) yield break;
            try
            {
                texture = NTexture.FromPng(png);
            }
            catch (Exception e) when (e is FormatException or ArgumentException or InvalidDataException)
            {
                yield break;
            }
            pictures[address] = texture;
        }
        // A redraw may have disposed the loader during the fetch; the texture is cached by then
        // and serves the new page's loader.
        if (!loader.IsDisposed) loader.Texture = texture;
    }

    /// <summary>
    /// Compares scheme, host and port, so the same host on another port is refused, as is a
    /// relative address.
    /// </summary>
    private bool SameOrigin(string address) =>
        Url is not null && Uri.TryCreate(address, UriKind.Absolute, out var picture) && Uri.TryCreate(Url, UriKind.Absolute, out var document)
        && Uri.Compare(picture, document, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0;

    private void EnsureFrame()
    {
        if (frame is { IsDisposed: false }) return;
        // Visible follows shown, so a page that arrives before Show stays hidden.
        frame = new GComponent { Name = "WebView", Opaque = true, SortingOrder = SortingOrder, Visible = shown };
        frame.SetSize(Layer.Width, Layer.Height);
        Layer.AddChild(frame);
        GRoot.Instance.ScreenResized += Relayout;
    }

    private void Relayout()
    {
        if (frame is not { IsDisposed: false }) return;
        frame.SetSize(Layer.Width, Layer.Height);
        // Positions are computed from the frame's size, so a resize rebuilds the page from the
        // held model, without a request. Before the first draw there is nothing to rebuild.
        if (page is not null) Draw(model);
    }

    private void Animate()
    {
        if (frame is null) return;
        var t = showSeconds <= 0 ? 1 : Math.Clamp(showElapsed / showSeconds, 0, 1);
        // Quadratic ease-out: halfway through, t = 0.5 gives eased = 0.75, so on a layer 1080 high
        // the frame is 75% opaque and 270 below its place.
        var eased = 1 - (1 - t) * (1 - t);
        frame.Alpha = eased;
        frame.Y = MathF.Round((1 - eased) * Layer.Height);
        if (t < 1) return;
        showElapsed = -1;
        // The transition is marked as over and the callback cleared before it runs, so the
        // callback may itself call Show or Hide without its new state being overwritten.
        var completed = showCompleted;
        showCompleted = null;
        completed?.Invoke();
    }

    private void DisposePage()
    {
        // GRoot outlives this view, so a handler left subscribed would keep the view reachable and
        // be called on each resize.
        GRoot.Instance.ScreenResized -= Relayout;
        model?.Dispose();
        model = null;
        page = null;
        if (frame is { IsDisposed: false }) frame.Dispose();
        frame = null;
        pictures.Clear();
        MessageReceived = null;
    }
}
