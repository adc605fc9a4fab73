/*
 * Builds the payment sheet's controls and holds its busy state, but decides nothing about the
 * payment. PaymentStandIn attaches the click handlers, adds the sheet to a layer, calls Fit and
 * later ShowBusy, and disposes the sheet when there is a result. The enabled state of PayButton
 * doubles as the sign that settlement has not begun.
 */
using Gui;

namespace Host;

// The simulated payment sheet drawn over the app: an order line and two buttons, pay or cancel.
// It takes every touch while it is open, as a system sheet does.
public sealed class PaymentSheet : GComponent
{
    public const float PanelWidth = 760;
    public const float PanelHeight = 440;

    public PaymentSheet(PayRequest request)
    {
        Name = "PaymentSheet";
        Opaque = true;
        // Far above the web view's default of 150, so the sheet covers a page on the same layer.
        SortingOrder = 10_000;
        Relations = RelationType.Width | RelationType.Height;
        // Added before the panel, so it lies behind it.
        Backdrop = Add(new GGraph { Name = "backdrop", Shape = GraphShape.Rect, FillColor = new Rgba(0, 0, 0, 150) });
        Panel = new GComponent { Name = "panel", Opaque = true, Relations = RelationType.Center | RelationType.Middle };
        Panel.SetSize(PanelWidth, PanelHeight);
        Panel.AddChild(Shape("panelBack", 0, 0, PanelWidth, PanelHeight, new Rgba(247, 247, 247), 24));
        Panel.AddChild(Label("title", "微信支付（模拟）", 40, 48, 44, new Rgba(30, 30, 30)));
        Panel.AddChild(Label("order", "订单号：" + request.PrepayId, 40, 130, 28, new Rgba(90, 90, 90)));
        Status = (GTextField)Panel.AddChild(Label("status", "请确认是否支付", 40, 190, 28, new Rgba(90, 90, 90)));
        PayButton = Button("pay", "确认支付", 40, new Rgba(7, 193, 96), Rgba.White);
        CancelButton = Button("cancel", "取消", PanelWidth / 2 + 20, new Rgba(225, 225, 225), new Rgba(30, 30, 30));
        Panel.AddChild(PayButton);
        Panel.AddChild(CancelButton);
        AddChild(Panel);
    }

    public GGraph Backdrop { get; }
    public GComponent Panel { get; }
    public GTextField Status { get; }
    public GButton PayButton { get; }
    public GButton CancelButton { get; }

    // Fills the parent and centres the panel; called when the sheet is shown.
    public void Fit(float width, float height)
    {
        SetSize(width, height);
        Backdrop.SetSize(width, height);
        Panel.Center();
    }

    /// <summary>
    /// There is no way back to the enabled state: PaymentStandIn reads the disabled PayButton as
    /// "on its way", ignoring a second pay press and a cancel, and then closes the sheet with the
    /// result.
    /// </summary>
    public void ShowBusy()
    {
        Status.Text = "支付中…";
        PayButton.Enabled = CancelButton.Enabled = false;
    }

    private GGraph Add(GGraph graph)
    {
        AddChild(graph);
        return graph;
    }

    private static GButton Button(string name, string title, float x, Rgba fill, Rgba text)
    {
        var button = new GButton { Name = name };
        // Two buttons share the 760 wide panel: each is 760 / 2 - 60 = 320 wide, so pay spans 40
        // to 360 and cancel 400 to 720, with 40 at both sides and between them.
        const float width = PanelWidth / 2 - 60, height = 96;
        button.SetXY(x, PanelHeight - height - 40);
        button.SetSize(width, height);
        button.AddChild(Shape("back", 0, 0, width, height, fill, 16));
        var label = Label("title", title, 0, 0, 36, text);
        label.SetSize(width, height);
        label.Align = AlignType.Center;
        label.VerticalAlign = VertAlignType.Middle;
        button.AddChild(label);
        return button;
    }

    private static GGraph Shape(string name, float x, float y, float width, float height, Rgba fill, float corner)
    {
        // Not touchable, so a press on a button's background reaches the button.
        var graph = new GGraph { Name = name, Shape = GraphShape.Rect, FillColor = fill, CornerRadius = corner, Touchable = false };
        graph.SetXY(x, y);
        graph.SetSize(width, height);
        return graph;
    }

    private static GTextField Label(string name, string text, float x, float y, float size, Rgba color)
    {
        var label = new GTextField { Name = name, Text = text, FontSize = size, Color = color, SingleLine = true };
        label.SetXY(x, y);
        // Leaves 40 on each side when x is 40; the height follows the font, so the title of size
        // 44 is 66 high and ends at 114, above the order line at 130.
        label.SetSize(PanelWidth - 80, size * 1.5f);
        return label;
    }
}
