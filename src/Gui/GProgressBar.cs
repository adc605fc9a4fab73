/*
 * Sizes a child bar to the value's place between two limits, and does so again after each change
 * of value, limit or size.
 */
namespace Gui;

/// <summary>A component whose child "bar" widens with the value; the child "title" is left to its owner.</summary>
public sealed class GProgressBar : GComponent
{
    private double value, min, max = 100;
    /// <summary>
    /// Bar width at 100%, negative until Refresh first reads it, before shrinking the bar.
    /// </summary>
    private float barFullWidth = -1;

    public GObject? Bar => GetChild("bar");

    public GTextField? TitleField => GetChild("title") as GTextField;

    public double Min { get => min; set { min = value; Refresh(); } }
    public double Max { get => max; set { max = value; Refresh(); } }
    public double Value { get => value; set { this.value = value; Refresh(); } }

    public override string Text
    {
        get => TitleField?.Text ?? "";
        set
        {
            if (TitleField is { } title) title.Text = value;
        }
    }

    private void Refresh()
    {
        if (Bar is not { } bar) return;
        if (barFullWidth < 0) barFullWidth = bar.Width;
        // An empty or reversed range gives 0; 25 in 0 to 100 with a full width of 200 gives 50.
        var fraction = max > min ? Math.Clamp((value - min) / (max - min), 0, 1) : 0;
        bar.Width = (float)(barFullWidth * fraction);
    }

    protected override void OnSizeChanged(float oldWidth, float oldHeight)
    {
        // Adding the difference rather than scaling keeps the space beside the bar constant.
        if (barFullWidth >= 0) barFullWidth += Width - oldWidth;
        base.OnSizeChanged(oldWidth, oldHeight);
        Refresh();
    }
}
