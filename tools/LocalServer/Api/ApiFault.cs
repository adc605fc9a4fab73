namespace LocalServer.Api;

// A fault for the replies to envelopes that carry the operation Op (0: any), for the next Times
// envelopes (0: every one); Pause is how long Slow holds a reply.
public sealed record ApiFault(ApiFaultKind Kind, int Op = 0) : ICountedFault
{
    public int Times { get; init; }
    public TimeSpan Pause { get; init; } = TimeSpan.FromSeconds(2);
}
