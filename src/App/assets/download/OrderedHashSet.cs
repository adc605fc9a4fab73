using System.Collections;

namespace Download;

// A set of names that keeps the order of insertion: the files of a task are fetched in that order.
public class OrderedHashSet : IEnumerable<string>
{
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private readonly List<string> order = [];

    public int Count => order.Count;

    public bool Add(string name)
    {
        if (!seen.Add(name)) return false;
        order.Add(name);
        return true;
    }

    public bool Contains(string name) => seen.Contains(name);

    public IEnumerator<string> GetEnumerator() => order.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
