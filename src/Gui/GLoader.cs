namespace Gui;

/// <summary>
/// Shows a picture by address: "ui://" items come from the loaded packages; any other address goes to
/// <see cref="LoadExternal"/>, which an app subclass overrides (and reports back through the success and
/// failure calls). The base loads "http://", "https://" and "file:///" addresses of PNG or JPEG pictures.
/// A texture can also be set directly.
/// </summary>
public class GLoader : GObject
{
    private string url = "";
    private NTexture? texture;
    private bool external;
    private Engine.WebRequest? download;
    private Engine.Texture2D? downloaded;

    public string Url
    {
        get => url;
        set
        {
            value ??= "";
            if (value == url) return;
            ClearContent();
            url = value;
            LoadContent();
        }
    }

    /// <summary>The shown picture; setting it directly replaces what the address loaded.</summary>
    public NTexture? Texture
    {
        get => texture;
        set
        {
            ClearContent();
            texture = value;
        }
    }

    public LoaderFillType Fill { get; set; }

    public AlignType Align { get; set; }

    public VertAlignType VerticalAlign { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public BlurFilter? Filter { get; set; }

    /// <summary>True after the last external load reported failure.</summary>
    public bool LoadFailed { get; private set; }

    private void LoadContent()
    {
        LoadFailed = false;
        if (url.Length == 0) return;
        if (url.StartsWith("ui://", StringComparison.OrdinalIgnoreCase))
        {
            texture = UIPackage.GetItemByURL(url) is { Type: PackageItemType.Image } item ? item.Owner.GetTexture(item) : null;
            LoadFailed = texture == null;
            return;
        }
        LoadExternal();
    }

    public static bool IsWebAddress(string address) =>
        address.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
        || address.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
        || address.StartsWith("file:///", StringComparison.OrdinalIgnoreCase);

    /// <summary>Loads a picture whose address is not a package item: web and file addresses over a GET; others fail.</summary>
    protected virtual void LoadExternal()
    {
        if (!IsWebAddress(url))
        {
            OnExternalLoadFailed();
            return;
        }
        var request = Engine.WebRequest.GetTexture(url);
        download = request;
        request.SendWebRequest().completed += _ => OnDownloaded(request);
    }

    private void OnDownloaded(Engine.WebRequest request)
    {
        var current = ReferenceEquals(download, request) && !IsDisposed && request.url == url;
        if (current) download = null;
        if (request.texture is not { } picture)
        {
            if (request.errorKind != Engine.WebRequestError.Aborted)
                Engine.Debug.LogWarning($"Picture {request.url} could not be loaded: {request.error}");
            if (current) OnExternalLoadFailed();
        }
        else if (!current) Engine.Object.Destroy(picture);
        else
        {
            OnExternalLoadSuccess(new NTexture(picture, picture.width, picture.height));
            downloaded = picture;
        }
        request.Dispose();
    }

    /// <summary>Gives back a picture that <see cref="LoadExternal"/> delivered; a downloaded one is destroyed.</summary>
    protected virtual void FreeExternal(NTexture picture)
    {
        if (downloaded is null || !ReferenceEquals(picture.Native, downloaded)) return;
        Engine.Object.Destroy(downloaded);
        downloaded = null;
    }

    protected void OnExternalLoadSuccess(NTexture picture)
    {
        ClearContent();
        texture = picture;
        external = true;
        LoadFailed = false;
    }

    protected void OnExternalLoadFailed()
    {
        ClearContent();
        LoadFailed = true;
    }

    private void ClearContent()
    {
        download?.Abort();
        download = null;
        if (external && texture != null) FreeExternal(texture);
        external = false;
        texture = null;
    }

    protected internal override void Draw(IGuiPainter painter, Transform2D transform, float alpha)
    {
        if (texture == null) return;
        painter.DrawTexture(texture, transform.Apply(ContentRect(texture)), Tint(Color, alpha), Filter?.BlurSize ?? 0);
    }

    /// <summary>Where the picture goes inside the loader, in its own units.</summary>
    public Rect ContentRect(NTexture picture)
    {
        float w = picture.Width, h = picture.Height;
        switch (Fill)
        {
            case LoaderFillType.ScaleFree:
                return new Rect(0, 0, Width, Height);
            case LoaderFillType.Scale when w > 0 && h > 0:
                var s = MathF.Min(Width / w, Height / h);
                (w, h) = (w * s, h * s);
                break;
        }
        var x = Align switch { AlignType.Center => (Width - w) / 2, AlignType.Right => Width - w, _ => 0 };
        var y = VerticalAlign switch { VertAlignType.Middle => (Height - h) / 2, VertAlignType.Bottom => Height - h, _ => 0 };
        return new Rect(x, y, w, h);
    }

    protected override void OnDispose() => ClearContent();
}
