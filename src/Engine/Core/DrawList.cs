namespace Engine.Core;

internal sealed class DrawList
{
    private readonly List<DrawCommand2D> commands = new();
    private readonly Stack<Rect> clips = new();
    private long sequence;

    public IReadOnlyList<DrawCommand2D> Commands => commands;

    public void Add(DrawKind2D kind, Rect rect, Color color, int order, Texture? texture = null, Rect uv = default,
        Font? font = null, string? text = null, float size = 0f, float rotation = 0f) =>
        commands.Add(new DrawCommand2D(kind, rect, color, order, sequence++, clips.Count > 0 ? clips.Peek() : null, texture, uv, font, text, size, rotation));

    public void PushClip(Rect clip)
    {
        if (clips.Count > 0)
        {
            var outer = clips.Peek();
            var x = MathF.Max(outer.x, clip.x);
            var y = MathF.Max(outer.y, clip.y);
            clip = new Rect(x, y, MathF.Max(0, MathF.Min(outer.xMax, clip.xMax) - x), MathF.Max(0, MathF.Min(outer.yMax, clip.yMax) - y));
        }
        clips.Push(clip);
    }

    public void PopClip()
    {
        if (clips.Count > 0) clips.Pop();
    }

    public List<DrawCommand2D> Sorted() => commands.OrderBy(c => c.Order).ThenBy(c => c.Sequence).ToList();

    public void Clear()
    {
        commands.Clear();
        clips.Clear();
    }
}
