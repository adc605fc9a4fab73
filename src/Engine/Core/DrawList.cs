/*
 * Collects the 2D draw commands and puts them in drawing order. Add stamps each command with a
 * running sequence number and with the clip and target on top of their stacks, so both must be
 * pushed before the commands they apply to. Sorted then orders a copy, leaving the commands as
 * they were added.
 */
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

    /// <summary>
    /// Nested clips intersect: (80, 10, 50, 50) inside (0, 0, 100, 100) becomes (80, 10, 20, 50).
    /// Clips that do not meet get a size of zero, not a negative one.
    /// </summary>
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

    /// <summary>
    /// Clips do not carry across a change of target, in either direction; those pushed before it
    /// are gone after EndTarget.
    /// </summary>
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
    // The list is reused from frame to frame; what it returns holds until the next call.
    public List<DrawCommand2D> Sorted()
    {
        firstOfTarget.Clear();
        // TryAdd keeps the earliest sequence, so a target's place comes from its first command and
        // later returns to it join the same group.
        foreach (var c in commands)
            if (c.Target is { } t) firstOfTarget.TryAdd(t, c.Sequence);
        sorted.Clear();
        sorted.AddRange(commands);
        sorted.Sort(byGroupThenOrder);
        return sorted;
    }

    private readonly List<DrawCommand2D> sorted = new();
    private readonly Dictionary<RenderTexture, long> firstOfTarget = new(ReferenceEqualityComparer.Instance);

    private Comparison<DrawCommand2D> byGroupThenOrder => groupThenOrder ??= (a, b) =>
    {
        var c = (a.Target is null ? 1 : 0).CompareTo(b.Target is null ? 1 : 0);
        if (c == 0) c = GroupOf(a).CompareTo(GroupOf(b));
        if (c == 0) c = a.Order.CompareTo(b.Order);
        // List.Sort is not stable, so the sequence decides ties and keeps equal orders as they
        // were added.
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private Comparison<DrawCommand2D>? groupThenOrder;

    private long GroupOf(DrawCommand2D c) => c.Target is { } t ? firstOfTarget[t] : 0;

    /// <summary>
    /// The sequence keeps counting, as just its relative order matters.
    /// </summary>
    public void Clear()
    {
        commands.Clear();
        clips.Clear();
        targets.Clear();
    }
}
