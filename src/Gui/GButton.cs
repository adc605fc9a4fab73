namespace Gui;

/// <summary>
/// A component that takes clicks on its whole area. Its child "title" shows <see cref="Title"/>; a controller
/// named "button" with pages "up" and "down" follows the pressed state.
/// </summary>
public class GButton : GComponent
{
    private bool pressed;

    public GButton() => Opaque = true;

    public GTextField? TitleField => GetChild("title") as GTextField;

    public string Title
    {
        get => TitleField?.Text ?? "";
        set
        {
            if (TitleField is { } title) title.Text = value;
        }
    }

    public override string Text { get => Title; set => Title = value; }

    public bool IsPressed
    {
        get => pressed;
        internal set
        {
            pressed = value;
            if (GetController("button") is { } c) c.SelectedPage = value ? "down" : "up";
        }
    }

    /// <summary>Runs this button's click listeners as a user's click would.</summary>
    public void FireClick() => OnClick.Call(new EventContext(this));
}
