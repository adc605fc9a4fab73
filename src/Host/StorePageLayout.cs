/*
 * Turns a page model into a tree of controls at fixed positions computed from the given width and
 * height. Build creates the page and Fill lays it out from the top: the bar, the notice if there
 * is one, then the grid, with ItemCard drawing each item. A control whose action is missing from
 * the model is not drawn, and a press hands the action to the post callback. Pictures are not
 * fetched here: their loaders and addresses are collected in Pictures for the caller. Error builds
 * a page with a text alone.
 */
using System.Globalization;
using System.Text.Json;
using Gui;

namespace Host;

// Draws the store's page model (as the server serves it at the store address) with the UI toolkit:
// a bar with back, title, redeem field and restore; the notice banner; a grid of item cards with
// picture, name, description, price and buy. Each control posts the model's own action for it.
public sealed class StorePageLayout
{
    public const float Margin = 24;
    public const float BarHeight = 96;
    public const float NoticeHeight = 84;
    public const float CardGap = 20;
    public const float CardWidth = 340;
    public const float CardMaxHeight = 400;
    public const float PictureSize = 120;

    private static readonly Rgba Sky = new(233, 245, 255);
    private static readonly Rgba Ink = new(44, 62, 92);
    private static readonly Rgba Soft = new(110, 126, 150);
    private static readonly Rgba Accent = new(255, 138, 76);
    private static readonly Rgba Card = Rgba.White;
    private static readonly Rgba NoticeFill = new(255, 243, 196);
    private static readonly Rgba Neutral = new(214, 228, 244);

    private readonly Action<PageAction> post;
    /// <summary>
    /// Null when the model has no redeem action; WithCode reads it at the moment of the press.
    /// </summary>
    private GTextInput? redeemField;

    private StorePageLayout(Action<PageAction> post) => this.post = post;

    /// <summary>
    /// Filled while the cards are built; an address stands here as the model gives it, unchecked
    /// against the page's origin.
    /// </summary>
    public List<(GLoader Loader, string Url)> Pictures { get; } = [];

    // The page drawn for a model; an unreadable model draws the page's own error text.
    public static (GComponent Page, StorePageLayout Layout) Build(JsonElement model, float width, float height, Action<PageAction> post)
    {
        // The model must be a JSON object, as NativeWebView.Parse ensures: Fill reads "items"
        // directly from it, which throws for other kinds.
        var layout = new StorePageLayout(post);
        var page = new GComponent { Name = "storePage", Opaque = true };
        page.SetSize(width, height);
        page.AddChild(Box("background", 0, 0, width, height, Sky, 0));
        layout.Fill(page, model, width, height);
        return (page, layout);
    }

    public static (GComponent Page, StorePageLayout Layout) Error(string text, float width, float height)
    {
        // This page has no controls and no pictures, so its post callback does nothing.
        var layout = new StorePageLayout(_ => { });
        var page = new GComponent { Name = "storePage", Opaque = true };
        page.SetSize(width, height);
        page.AddChild(Box("background", 0, 0, width, height, Sky, 0));
        var label = Label("error", text, 0, height / 2 - 40, width, 80, 44, Ink);
        label.Align = AlignType.Center;
        page.AddChild(label);
        return (page, layout);
    }

    private void Fill(GComponent page, JsonElement model, float width, float height)
    {
        // The left side of the bar grows rightwards: the title starts at 248 after a back button,
        // or at 24 without one.
        var x = Margin;
        if (ActionOf(model, "back") is { } back)
        {
            page.AddChild(Button("back", "‹ 返回", x, Margin, 200, Neutral, Ink, () => post(back)));
            x += 200 + Margin;
        }
        page.AddChild(Label("title", Text(model, "title") ?? "商店", x, Margin, 520, BarHeight, 56, Ink));

        // The right side is filled from the edge inwards. At width 1920 restore starts at 1676,
        // the redeem button at 1492 and its field at 1100; without restore the redeem controls
        // move into its place.
        var right = width - Margin;
        if (ActionOf(model, "restore") is { } restore)
        {
            right -= 220;
            page.AddChild(Button("restore", "恢复购买", right, Margin, 220, Neutral, Ink, () => post(restore)));
            right -= Margin;
        }
        if (ActionOf(model, "redeem") is { } redeem)
        {
            right -= 160;
            // WithCode runs inside the handler, so it takes the text as it is when pressed, not as
            // it was when the page was built.
            page.AddChild(Button("redeemButton", "兑换", right, Margin, 160, Accent, Rgba.White, () => post(WithCode(redeem))));
            right -= 12 + 380;
            page.AddChild(Box("redeemBack", right, Margin, 380, BarHeight, Rgba.White, 20));
            redeemField = new GTextInput { Name = "redeemCode", PromptText = "输入兑换码", FontSize = 36, Color = Ink, SingleLine = true, MaxLength = 32 };
            redeemField.VerticalAlign = VertAlignType.Middle;
            redeemField.SetXY(right + 20, Margin);
            redeemField.SetSize(340, BarHeight);
            page.AddChild(redeemField);
        }

        // Top of the grid: 24 + 96 + 24 = 144, or 252 when a notice takes its 84 and another
        // margin.
        var top = Margin + BarHeight + Margin;
        if (Text(model, "notice") is { Length: > 0 } notice)
        {
            page.AddChild(Box("noticeBack", Margin, top, width - 2 * Margin, NoticeHeight, NoticeFill, 24));
            var label = Label("notice", notice, Margin + 24, top, width - 2 * Margin - 48, NoticeHeight, 38, Ink);
            label.VerticalAlign = VertAlignType.Middle;
            page.AddChild(label);
            top += NoticeHeight + Margin;
        }

        var items = model.TryGetProperty("items", out var list) && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray().ToList() : [];
        // One gap is added to the width because n cards have n - 1 gaps between them: at 1920,
        // (1872 + 20) / 360 gives 5 columns. At least one is kept on a narrow page, as the row
        // count divides by it.
        var columns = Math.Max(1, (int)((width - 2 * Margin + CardGap) / (CardWidth + CardGap)));
        // Rounds up, so 8 items in 5 columns make 2 rows; an empty list counts as one row, which
        // keeps the divisor below from being zero.
        var rows = Math.Max(1, (items.Count + columns - 1) / columns);
        // The rows share the height that is left, so the grid fits without scrolling: at 1080 with
        // a notice, two rows get (1080 - 252 - 24 - 20) / 2 = 392 each. Without a notice they
        // would get 446 and are held to 400.
        var cardHeight = MathF.Min(CardMaxHeight, (height - top - Margin - (rows - 1) * CardGap) / rows);
        // Centres the widest row: five cards take 5 * 360 - 20 = 1780, so the grid starts at 70 on
        // a 1920 page. A shorter last row starts at the same left edge.
        var used = Math.Min(columns, Math.Max(1, items.Count)) * (CardWidth + CardGap) - CardGap;
        var left = MathF.Round((width - used) / 2);
        for (var i = 0; i < items.Count; i++)
            page.AddChild(ItemCard(items[i], left + i % columns * (CardWidth + CardGap), top + i / columns * (cardHeight + CardGap), cardHeight));
    }

    private GComponent ItemCard(JsonElement item, float x, float y, float height)
    {
        // An item of another shape than the page model's is drawn with what it has, like a missing field.
        var isObject = item.ValueKind == JsonValueKind.Object;
        // The id serves the card's name alone; one that is missing or not a 32-bit integer leaves
        // the name "item".
        var id = isObject && item.TryGetProperty("id", out var idValue) && idValue.ValueKind == JsonValueKind.Number && idValue.TryGetInt32(out var n)
            ? n.ToString(CultureInfo.InvariantCulture) : "";
        var card = new GComponent { Name = "item" + id };
        card.SetXY(x, y);
        card.SetSize(CardWidth, height);
        card.AddChild(Box("back", 0, 0, CardWidth, height, Card, 28));
        // The other parts of the card need 280, so the picture takes what remains: 112 on a card
        // 392 high, 120 at most. At 40 or less it is left out, but its space still counts in
        // textTop.
        var pictureSize = MathF.Min(PictureSize, height - 280);
        if (pictureSize > 40 && Text(item, "picture") is { Length: > 0 } picture)
        {
            var loader = new GLoader { Name = "picture", Fill = LoaderFillType.Scale, Align = AlignType.Center, VerticalAlign = VertAlignType.Middle, Touchable = false };
            loader.SetXY((CardWidth - pictureSize) / 2, 16);
            loader.SetSize(pictureSize, pictureSize);
            card.AddChild(loader);
            Pictures.Add((loader, picture));
        }
        // A short card can make pictureSize negative; the clamp keeps the text from moving above
        // the card's top padding.
        var textTop = 16 + MathF.Max(pictureSize, 0) + 6;
        var name = Label("name", Text(item, "name") ?? "", 16, textTop, CardWidth - 32, 44, 36, Ink);
        name.Align = AlignType.Center;
        card.AddChild(name);
        var description = Label("description", Text(item, "description") ?? "", 16, textTop + 44, CardWidth - 32, 36, 26, Soft);
        description.Align = AlignType.Center;
        card.AddChild(description);
        // Needs the JSON value true, not a string. The tag comes after the picture to lie over it,
        // and it does not affect the buy button, which depends on the item's own action.
        if (isObject && item.TryGetProperty("owned", out var owned) && owned.ValueKind == JsonValueKind.True)
        {
            card.AddChild(Box("ownedBack", CardWidth - 104, 12, 92, 44, new Rgba(84, 170, 110), 22));
            var tag = Label("owned", "已购买", CardWidth - 104, 12, 92, 44, 26, Rgba.White);
            tag.Align = AlignType.Center;
            card.AddChild(tag);
        }
        // Price and buy are placed from the bottom edge, so they line up across a row. On a card
        // 392 high the description ends at 214, the price starts at 220 and the button at 280.
        var buyTop = height - 16 - BarHeight;
        var price = Label("price", Text(item, "price") ?? "", 16, buyTop - 60, CardWidth - 32, 56, 42, Accent);
        price.Align = AlignType.Center;
        card.AddChild(price);
        if (ActionOf(item, "buy") is { } buy)
            card.AddChild(Button("buy", "购买", 24, buyTop, CardWidth - 48, Accent, Rgba.White, () => post(buy)));
        return card;
    }

    // The redeem action carries what the user typed in the field.
    private PageAction WithCode(PageAction redeem)
    {
        // Copies the arguments, so the action captured by the button stays unchanged for the next
        // press; a "code" already in the model is overwritten.
        var args = new Dictionary<string, string>(redeem.Args, StringComparer.Ordinal) { ["code"] = redeemField?.Text.Trim() ?? "" };
        return redeem with { Args = args };
    }

    /// <summary>
    /// Returns null unless the action is an object with a non-empty string path, and the caller
    /// then draws no control. Path and arguments are copied out as strings, so a handler still
    /// works after the model's document is disposed. Arguments of other kinds are skipped.
    /// </summary>
    private static PageAction? ActionOf(JsonElement element, string name)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(name, out var action) || action.ValueKind != JsonValueKind.Object
            || Text(action, "path") is not { Length: > 0 } path)
            return null;
        var args = new Dictionary<string, string>(StringComparer.Ordinal);
        if (action.TryGetProperty("args", out var values) && values.ValueKind == JsonValueKind.Object)
            foreach (var arg in values.EnumerateObject())
                if (arg.Value.ValueKind == JsonValueKind.String) args[arg.Name] = arg.Value.GetString()!;
        return new PageAction(path, args);
    }

    /// <summary>
    /// Null for a missing or non-string value, and also when the element is not an object, so an
    /// odd item is drawn with fallbacks instead of throwing.
    /// </summary>
    private static string? Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static GButton Button(string name, string title, float x, float y, float width, Rgba fill, Rgba text, Action click)
    {
        var button = new GButton { Name = name };
        button.SetXY(x, y);
        // The height is fixed at BarHeight, which ItemCard relies on when it reserves room for the
        // buy button.
        button.SetSize(width, BarHeight);
        var state = new Controller("button", ["up", "down"]);
        button.AddController(state);
        button.AddChild(Box("back", 0, 0, width, BarHeight, fill, 24));
        var shade = Box("pressed", 0, 0, width, BarHeight, new Rgba(0, 0, 0, 40), 24);
        // Shown on page 1 of the controller, "down". It is added between the background and the
        // title, so it darkens the fill and not the text.
        shade.VisibleOn = new ControllerGate(state, [1]);
        button.AddChild(shade);
        var label = Label("title", title, 0, 0, width, BarHeight, 38, text);
        label.Align = AlignType.Center;
        label.VerticalAlign = VertAlignType.Middle;
        button.AddChild(label);
        button.OnClick.Add(click);
        return button;
    }

    private static GGraph Box(string name, float x, float y, float width, float height, Rgba fill, float corner)
    {
        // Not touchable, so a box never takes a press meant for the control it decorates.
        var graph = new GGraph { Name = name, Shape = GraphShape.Rect, FillColor = fill, CornerRadius = corner, Touchable = false };
        graph.SetXY(x, y);
        graph.SetSize(width, height);
        return graph;
    }

    private static GTextField Label(string name, string text, float x, float y, float width, float height, float size, Rgba color)
    {
        var label = new GTextField { Name = name, Text = text, FontSize = size, Color = color, SingleLine = true, VerticalAlign = VertAlignType.Middle };
        label.SetXY(x, y);
        label.SetSize(width, height);
        return label;
    }
}
