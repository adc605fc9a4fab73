namespace Gui;

/// <summary>A run of rich text with one style; size and colour unset mean the field's own.</summary>
public sealed record RichTextSpan(string Text, Rgba? Color, float? Size, bool Bold);
