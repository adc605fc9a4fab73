namespace LocalServer.Api;

// The faults of the game server's replies whoever runs the server asks for (a slow or a broken
// network, as the app must live with), taken by requests on the server's threads.
public sealed class ApiFaults
{
    private readonly object gate = new();
    private readonly List<(ApiFault Fault, int Left)> faults = [];

    public void Add(ApiFault fault)
    {
        lock (gate) faults.Add((fault, fault.Times));
    }

    public void Clear()
    {
        lock (gate) faults.Clear();
    }

    // The first fault for one of the operations, used up by one envelope when it has a count.
    public ApiFault? Take(IEnumerable<int> ops)
    {
        var carried = ops.ToHashSet();
        lock (gate)
        {
            for (var i = 0; i < faults.Count; i++)
            {
                var (fault, left) = faults[i];
                if (fault.Op != 0 && !carried.Contains(fault.Op)) continue;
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
