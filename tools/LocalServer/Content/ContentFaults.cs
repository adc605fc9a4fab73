namespace LocalServer.Content;

// The faults tests ask for, taken by requests on the server's threads.
public sealed class ContentFaults
{
    private readonly object gate = new();
    private readonly List<(ContentFault fault, int left)> faults = [];

    public void Add(ContentFault fault)
    {
        lock (gate) faults.Add((fault, fault.Times));
    }

    public void Clear()
    {
        lock (gate) faults.Clear();
    }

    // The first fault that matches, used up by one request when it has a count.
    public ContentFault? Take(string path)
    {
        lock (gate)
        {
            for (var i = 0; i < faults.Count; i++)
            {
                var (fault, left) = faults[i];
                if (!path.StartsWith(fault.Prefix, StringComparison.Ordinal)) continue;
                if (fault.Times > 0)
                {
                    if (left <= 1) faults.RemoveAt(i);
                    else faults[i] = (fault, left - 1);
                }
                return fault;
            }
            return null;
        }
    }
}
