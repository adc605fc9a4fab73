namespace Engine;

// The screen-space layer drawn over all cameras each frame: rectangles, outlines, ellipses, textures and text in
// pixels from the top-left corner of the screen, sorted by order (then by submission). Items are submitted every
// frame, up to LateUpdate, and dropped after the frame is drawn. A clip rectangle limits what is drawn; between
// BeginTarget and EndTarget items go into a render texture instead (drawn, cleared, before the screen's items).
public static class Draw2D
{
    private static Core.DrawList List => World.Current.Draw2D;

    public static IReadOnlyList<DrawCommand2D> Commands => List.Commands;

    public static void Rect(Rect rect, Color color, int order = 0, float rotation = 0f, float cornerRadius = 0f) =>
        List.Add(new DrawCommand2D(DrawKind2D.Rect, rect, color, order, 0, null, Rotation: rotation, CornerRadius: cornerRadius));

    public static void Outline(Rect rect, float lineWidth, Color color, int order = 0, float cornerRadius = 0f) =>
        List.Add(new DrawCommand2D(DrawKind2D.Outline, rect, color, order, 0, null, LineWidth: lineWidth, CornerRadius: cornerRadius));

    public static void Ellipse(Rect rect, Color color, int order = 0) =>
        List.Add(new DrawCommand2D(DrawKind2D.Ellipse, rect, color, order, 0, null));

    // uv selects part of the texture: (0, 0, 1, 1) is all of it, with (0, 0) the bottom-left corner.
    public static void Texture(Texture texture, Rect rect, Color tint, int order = 0, Rect? uv = null, float rotation = 0f) =>
        List.Add(new DrawCommand2D(DrawKind2D.Texture, rect, tint, order, 0, null, texture, uv ?? new Rect(0, 0, 1, 1), Rotation: rotation));

    // One line of text whose top-left corner is at position; size is the line height in pixels.
    public static void Text(Font font, string text, Vector2 position, float size, Color color, int order = 0)
    {
        var measured = font.MeasureText(text, size);
        List.Add(new DrawCommand2D(DrawKind2D.Text, new Rect(position.x, position.y, measured.x, measured.y), color, order, 0, null,
            Font: font, Text: text, Size: size));
    }

    public static void PushClip(Rect clip) => List.PushClip(clip);
    public static void PopClip() => List.PopClip();

    public static void BeginTarget(RenderTexture target) => List.BeginTarget(target);
    public static void EndTarget() => List.EndTarget();
}
