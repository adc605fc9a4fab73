namespace LocalServer;

// A fault the server's test hooks hand out: for the next Times requests it matches, or every one (0).
public interface ICountedFault
{
    int Times { get; }
}

// The faults asked for, taken by requests on the server's threads: the first that matches is used up
// by one request when it has a count.
public class FaultList<TFault> where TFault : class, ICountedFault
{
    private readonly object gate = new();
    private readonly List<(TFault Fault, int Left)> faults = [];

    public void Add(TFault fault)
    {
        lock (gate) faults.Add((fault, fault.Times));
    }

    public void Clear()
    {
        lock (gate) faults.Clear();
    }

    protected TFault? Take(Func<TFault, bool> matches)
    {
        lock (gate)
        {
            for (var i = 0; i < faults.Count; i++)
            {
                var (fault, left) = faults[i];
                if (!matches(fault)) continue;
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
