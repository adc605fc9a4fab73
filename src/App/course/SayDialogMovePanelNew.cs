using AppFramework.Lua;
using Engine;
using Gui;

// On screens wider than MaxWeight pixels, narrows the dialogue panel to a centred strip.
[LuaOpen]
public class SayDialogMovePanelNew : Behaviour
{
    public int MaxWeight = 1920;
    public int Offset = 60;

    // The x of the lower-left and upper-right offsets for a screen width, or none when the screen is not wider.
    public static (int Left, int Right)? StripOffsets(int screenWidth, int maxWeight, int offset) =>
        screenWidth <= maxWeight ? null : ((screenWidth + 2 * offset - maxWeight) / 2, (maxWeight - screenWidth - 2 * offset) / 2);

    protected override void Update()
    {
        if (StripOffsets(Screen.width, MaxWeight, Offset) is not { } strip || GuiElement.Of(gameObject) is not { } rect) return;
        rect.SetOffsetMin(new Vector2(strip.Left, rect.GetOffsetMin().y));
        rect.SetOffsetMax(new Vector2(strip.Right, rect.GetOffsetMax().y));
    }
}
