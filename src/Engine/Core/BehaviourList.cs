/*
 * Keeps behaviours in the order they were added and calls the started ones in that order. Each
 * behaviour stores its own index in slots[kind], with -1 for absent, which is how Remove finds it
 * without a search. Calls may add or remove entries while a pass runs, because removal leaves a
 * null and Compact waits until no pass is active.
 */
namespace Engine.Core;

// An ordered list of behaviours with O(1) removal: removed entries leave holes that are closed after iteration.
internal sealed class BehaviourList
{
    private readonly int kind;
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    /// <summary>
    /// Depth of nested passes; indices must not move while it is above zero.
    /// </summary>
    private int iterating;

    public BehaviourList(int kind) => this.kind = kind;

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (b.slots[kind] >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        b.slots[kind] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var slot = b.slots[kind];
        if (slot < 0) return;
        items[slot] = null;
        b.slots[kind] = -1;
        holes++;
        if (iterating == 0) Compact();
    }

    public void ForEachStarted(Action<Behaviour> call)
    {
        iterating++;
        try
        {
            // The end is fixed at the start, so behaviours added during the pass wait for the next
            // one.
            for (int i = 0, n = count; i < n; i++)
            {
                var b = items[i];
                if (b is null || !b.started) continue;
                try
                {
                    call(b);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        finally
        {
            iterating--;
        }
        if (iterating == 0 && holes > 0) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            // Slots must follow the moved entries: [A, null, C] becomes [A, C], and C's slot goes
            // from 2 to 1.
            b.slots[kind] = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
