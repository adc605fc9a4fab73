namespace Gui;

/// <summary>A text box: one font and colour, aligned in its rectangle, wrapped unless single-line.</summary>
public class GTextField : GObject
{
    private string text = "";
    private (IGuiPainter Painter, DynamicFont? Font, string Text, float Width, float Size, float Measured) wrapKey;
    private List<string>? wrappedLines;
    private Dictionary<string, string>? pendingVars, shownVars;

    public GTextField() => Touchable = false;

    public override string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            Font?.RequestCharacters(text);
        }
    }

    /// <summary>The registered font this text uses; empty means <see cref="UIConfig.DefaultFont"/>.</summary>
    public string FontName { get; set; } = "";

    public DynamicFont? Font => FontManager.GetFont(string.IsNullOrEmpty(FontName) ? UIConfig.DefaultFont : FontName);

    public float FontSize { get; set; } = 24;

    public Rgba Color { get; set; } = Rgba.Black;

    public AlignType Align { get; set; }

    public VertAlignType VerticalAlign { get; set; }

    public bool SingleLine { get; set; }

    public float LineSpacing { get; set; } = 1.25f;

    /// <summary>Text with {name} or {name=default} parts filled from the variables (see <see cref="SetVar"/>).</summary>
    public bool TemplateVars { get; set; }

    /// <summary>Sets a variable of the text; it shows once <see cref="FlushVars"/> runs.</summary>
    public GTextField SetVar(string name, string value)
    {
        pendingVars ??= new(StringComparer.Ordinal);
        pendingVars[name] = value ?? "";
        TemplateVars = true;
        return this;
    }

    /// <summary>Shows the variables set so far.</summary>
    public void FlushVars()
    {
        shownVars = pendingVars is null ? null : new Dictionary<string, string>(pendingVars, StringComparer.Ordinal);
        Font?.RequestCharacters(DisplayText);
    }

    /// <summary>The text as drawn: variables filled, the prompt of an empty input.</summary>
    public string TextShown => DisplayText;

    protected virtual string DisplayText => TemplateVars ? TextTemplate.Fill(text, shownVars) : text;

    protected virtual Rgba DisplayColor => Color;

    protected internal override void Draw(IGuiPainter painter, Transform2D transform, float alpha)
    {
        var shown = DisplayText;
        if (shown.Length == 0) return;
        var font = Font;
        font?.RequestCharacters(shown);
        var size = FontSize * transform.ScaleY;
        var box = transform.Apply(new Rect(0, 0, Width, Height));
        var lines = SingleLine ? [shown.Replace('\n', ' ')] : Wrap(painter, font, shown, box.Width, size);
        var lineHeight = size * LineSpacing;
        var total = size + lineHeight * (lines.Count - 1);
        var y = VerticalAlign switch
        {
            VertAlignType.Middle => box.Y + (box.Height - total) / 2,
            VertAlignType.Bottom => box.Bottom - total,
            _ => box.Y,
        };
        var color = Tint(DisplayColor, alpha);
        foreach (var line in lines)
        {
            var w = painter.MeasureText(font, line, size);
            var x = Align switch
            {
                AlignType.Center => box.X + (box.Width - w) / 2,
                AlignType.Right => box.Right - w,
                _ => box.X,
            };
            painter.DrawText(font, line, MathF.Round(x), MathF.Round(y), size, color);
            y += lineHeight;
        }
    }

    // Breaking lines measures the text many times: the lines of the last frame are kept while nothing they
    // depend on changed (the whole text's measure stands for the font behind the painter).
    private List<string> Wrap(IGuiPainter painter, DynamicFont? font, string shown, float width, float size)
    {
        var key = (painter, font, shown, width, size, painter.MeasureText(font, shown, size));
        if (wrappedLines is not null && key.Equals(wrapKey)) return wrappedLines;
        wrapKey = key;
        return wrappedLines = TextLayout.Wrap(shown, width, s => painter.MeasureText(font, s, size));
    }
}
