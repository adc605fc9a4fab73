namespace Engine.Core;

internal sealed class DrawList
{
    private readonly List<DrawCommand2D> commands = new();
    private readonly Stack<Rect> clips = new();
    private readonly Stack<RenderTexture> targets = new();
    private long sequence;

    public IReadOnlyList<DrawCommand2D> Commands => commands;

    public void Add(DrawCommand2D command) =>
        commands.Add(command with
        {
            Sequence = sequence++,
            Clip = clips.Count > 0 ? clips.Peek() : null,
            Target = targets.Count > 0 ? targets.Peek() : null,
        });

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

    public void BeginTarget(RenderTexture target)
    {
        targets.Push(target);
        clips.Clear();
    }

    public void EndTarget()
    {
        if (targets.Count > 0) targets.Pop();
        clips.Clear();
    }

    // Render-texture groups first (in the order they were begun), the screen last; each sorted by order.
    public List<DrawCommand2D> Sorted() => commands
        .OrderBy(c => c.Target is null ? 1 : 0)
        .ThenBy(c => c.Target is null ? 0 : FirstSequence(c.Target))
        .ThenBy(c => c.Order).ThenBy(c => c.Sequence).ToList();

    private long FirstSequence(RenderTexture target)
    {
        foreach (var c in commands)
            if (ReferenceEquals(c.Target, target)) return c.Sequence;
        return 0;
    }

    public void Clear()
    {
        commands.Clear();
        clips.Clear();
        targets.Clear();
    }
}
