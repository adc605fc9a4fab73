namespace Gui.Dialogue;

// The dialogue panel of a course scene: a rounded strip along the bottom of the screen with the speaker's
// portrait (and its frame) on the left and, beside it, the speaker's name over the line being said. A tap
// anywhere on it raises Continued.
public sealed class DialogPanel : GComponent
{
    public const float DesignHeight = 320;
    public const float Margin = 40;
    public const float TextLeft = 300;

    public static readonly Rgba Paper = new(255, 249, 236);
    public static readonly Rgba PaperPressed = new(255, 236, 210);
    private static readonly Rgba Accent = new(255, 158, 72);
    private static readonly Rgba Ink = new(62, 58, 82);
    private static readonly Rgba Sky = new(124, 190, 255);

    private readonly GTextField initial;
    private readonly GGraph background;

    public DialogPanel(float parentWidth, float parentHeight)
    {
        Name = "dialogPanel";
        Opaque = true;
        SetXY(Margin, parentHeight - DesignHeight - 30);
        SetSize(MathF.Max(0, parentWidth - 2 * Margin), DesignHeight);
        Relations = RelationType.Width | RelationType.Bottom;

        background = new GGraph { Name = "bg", Shape = GraphShape.Rect, FillColor = Paper, LineColor = Accent, LineSize = 6, CornerRadius = 44, Touchable = false };
        background.SetSize(Width, Height);
        background.Relations = RelationType.Width | RelationType.Height;
        AddChild(background);

        // The frame is a soft plate behind the portrait.
        Frame = new GGraph { Name = "frame", Shape = GraphShape.Rect, FillColor = new Rgba(255, 214, 170), CornerRadius = 48, Touchable = false };
        Frame.SetXY(40, 45);
        Frame.SetSize(230, 230);
        AddChild(Frame);

        Portrait = new GComponent { Name = "portrait", Touchable = false };
        Portrait.SetXY(55, 60);
        Portrait.SetSize(200, 200);
        var face = new GGraph { Name = "face", Shape = GraphShape.Ellipse, FillColor = Sky };
        face.SetSize(200, 200);
        Portrait.AddChild(face);
        initial = new GTextField { Name = "initial", FontSize = 100, Color = Rgba.White, Align = AlignType.Center, VerticalAlign = VertAlignType.Middle, SingleLine = true };
        initial.SetSize(200, 200);
        Portrait.AddChild(initial);
        AddChild(Portrait);

        TextPanel = new GComponent { Name = "textPanel", Touchable = false };
        TextPanel.SetXY(TextLeft, 34);
        TextPanel.SetSize(MathF.Max(0, Width - TextLeft - Margin), Height - 68);
        TextPanel.Relations = RelationType.Width;
        SpeakerField = new GTextField { Name = "name", FontSize = 48, Color = Accent, SingleLine = true };
        SpeakerField.SetSize(TextPanel.Width, 64);
        SpeakerField.Relations = RelationType.Width;
        TextPanel.AddChild(SpeakerField);
        StoryField = new GTextField { Name = "text", FontSize = 40, Color = Ink, LineSpacing = 1.35f };
        StoryField.SetXY(0, 84);
        StoryField.SetSize(TextPanel.Width - 60, TextPanel.Height - 84);
        StoryField.Relations = RelationType.Width | RelationType.Height;
        TextPanel.AddChild(StoryField);
        AddChild(TextPanel);

        // The "tap to go on" mark, pulsed by whoever runs the panel.
        NextMark = new GGraph { Name = "next", Shape = GraphShape.Ellipse, FillColor = Accent, Touchable = false };
        NextMark.SetXY(Width - 84, Height - 84);
        NextMark.SetSize(34, 34);
        NextMark.Relations = RelationType.Right;
        AddChild(NextMark);

        // Pressed, the panel darkens a little, so a child sees the tap land.
        OnTouchBegin.Add(() => background.FillColor = PaperPressed);
        OnTouchEnd.Add(() => background.FillColor = Paper);
        OnClick.Add(() => Continued?.Invoke());
    }

    public event Action? Continued;

    public GComponent Portrait { get; }
    public GGraph Frame { get; }
    public GComponent TextPanel { get; }
    public GTextField SpeakerField { get; }
    public GTextField StoryField { get; }
    public GGraph NextMark { get; }
    public GGraph Background => background;

    public string Speaker
    {
        get => SpeakerField.Text;
        set
        {
            SpeakerField.Text = value ?? "";
            initial.Text = SpeakerField.Text.Length > 0 ? SpeakerField.Text[..1] : "";
        }
    }

    public string Story
    {
        get => StoryField.Text;
        set => StoryField.Text = value ?? "";
    }

    // Keeps the text area's right edge when the left one moves (a portrait shown or hidden).
    public void SetTextLeft(float left)
    {
        var right = TextPanel.X + TextPanel.Width;
        TextPanel.X = left;
        TextPanel.Width = MathF.Max(0, right - left);
    }
}
