namespace Gui;

/// <summary>An editable text field: takes focus on press and receives the host's typed text.</summary>
public sealed class GTextInput : GTextField
{
    private EventListener? onChanged;

    public GTextInput() => Touchable = true;

    public string PromptText { get; set; } = "";

    public Rgba PromptColor { get; set; } = new(160, 160, 160);

    /// <summary>0 means no limit.</summary>
    public int MaxLength { get; set; }

    public bool Focused { get; internal set; }

    public EventListener OnChanged => onChanged ??= new EventListener();

    protected override string DisplayText => Text.Length == 0 && !Focused ? PromptText : Text + (Focused ? "|" : "");

    protected override Rgba DisplayColor => Text.Length == 0 && !Focused ? PromptColor : Color;

    internal void InsertText(string typed)
    {
        if (!Enabled || typed.Length == 0) return;
        var next = Text + typed;
        // The limit counts UTF-16 units; a character it would cut in half stays out whole.
        if (MaxLength > 0 && next.Length > MaxLength) next = next[..(char.IsHighSurrogate(next[MaxLength - 1]) ? MaxLength - 1 : MaxLength)];
        if (next == Text) return;
        Text = next;
        onChanged?.Call(new EventContext(this));
    }

    internal void DeleteLast()
    {
        if (!Enabled || Text.Length == 0) return;
        Text = Text[..^(char.IsLowSurrogate(Text[^1]) && Text.Length > 1 ? 2 : 1)];
        onChanged?.Call(new EventContext(this));
    }
}
