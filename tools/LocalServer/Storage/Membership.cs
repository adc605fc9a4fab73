namespace LocalServer.Storage;

// The account's one membership, from paid orders and redeemed codes. VipState is the level held
// (0 none, 1 unit or month, 2 quarter or all courses, 4 year, 5 without an end); EndTime 0 with a
// membership is one without an end.
internal sealed record Membership(int VipState, long EndTime)
{
    public const int Unit = 1, Year = 4, Permanent = 5;
}
