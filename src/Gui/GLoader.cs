namespace Gui;

/// <summary>
/// Shows a picture by address: "ui://" items come from the loaded packages; any other address goes to
/// <see cref="LoadExternal"/>, which an app subclass overrides (and reports back through the success and
/// failure calls). A texture can also be set directly.
/// </summary>
public class GLoader : GObject
{
    private string url = "";
    private NTexture? texture;
    private bool external;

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

    /// <summary>Loads a picture whose address is not a package item; the base has no source and fails.</summary>
    protected virtual void LoadExternal() => OnExternalLoadFailed();

    /// <summary>Gives back a picture that <see cref="LoadExternal"/> delivered; nothing to do in the base.</summary>
    protected virtual void FreeExternal(NTexture picture) { }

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
