namespace LocalServer.Api;

// The faults of the game server's replies (a slow or a broken network, as the app must live with),
// matched by the operations an envelope carries.
public sealed class ApiFaults : FaultList<ApiFault>
{
    public ApiFault? Take(IEnumerable<int> ops)
    {
        var carried = ops.ToHashSet();
        return Take(f => f.Op == 0 || carried.Contains(f.Op));
    }
}
