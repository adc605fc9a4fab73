using Engine;

namespace Desktop;

// A line of Chinese text on the screen layer, in the CJK font.
public sealed class Caption : Behaviour
{
    public const string Text = "你好，欢迎来到学习世界！";

    protected override void LateUpdate()
    {
        if (Font.Default is not { } font) return;
        const float size = 48f;
        var width = font.MeasureText(Text, size).x;
        var x = (Screen.width - width) / 2f;
        Draw2D.Rect(new Rect(x - 20f, 24f, width + 40f, size + 24f), new Color(0f, 0f, 0f, 0.55f));
        Draw2D.Text(font, Text, new Vector2(x, 36f), size, Color.white, order: 1);
    }
}
