namespace Engine;

// The screen-space layer drawn over all cameras each frame: rectangles, textures and text in pixels from the
// top-left corner of the screen, sorted by order (then by submission). Items are submitted every frame,
// up to LateUpdate, and dropped after the frame is drawn. A clip rectangle limits what is drawn.
public static class Draw2D
{
    private static Core.DrawList List => World.Current.Draw2D;

    public static IReadOnlyList<DrawCommand2D> Commands => List.Commands;

    public static void Rect(Rect rect, Color color, int order = 0, float rotation = 0f) =>
        List.Add(DrawKind2D.Rect, rect, color, order, rotation: rotation);

    // uv selects part of the texture: (0, 0, 1, 1) is all of it, with (0, 0) the bottom-left corner.
    public static void Texture(Texture texture, Rect rect, Color tint, int order = 0, Rect? uv = null, float rotation = 0f) =>
        List.Add(DrawKind2D.Texture, rect, tint, order, texture, uv ?? new Rect(0, 0, 1, 1), rotation: rotation);

    // One line of text whose top-left corner is at position; size is the line height in pixels.
    public static void Text(Font font, string text, Vector2 position, float size, Color color, int order = 0)
    {
        var measured = font.MeasureText(text, size);
        List.Add(DrawKind2D.Text, new Rect(position.x, position.y, measured.x, measured.y), color, order, font: font, text: text, size: size);
    }

    public static void PushClip(Rect clip) => List.PushClip(clip);
    public static void PopClip() => List.PopClip();
}
