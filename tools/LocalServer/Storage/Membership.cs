namespace LocalServer.Storage;

// The account's one membership, from paid orders and redeemed codes. Level is the level held
// (0 none, 1 unit or month, 2 quarter or all courses, 4 year, 5 without an end); EndTime 0 with a
// membership is one without an end.
internal sealed record Membership(int Level, long EndTime)
{
    public const int Unit = 1, Year = 4, Permanent = 5;

    // The level as replies carry it, in the three fields the app reads it from: vipState 2 is a
    // membership without an end, 1 any other; yearSign marks a year and unitSign a unit.
    public (int VipState, int YearSign, int UnitSign) Wire => Level switch
    {
        Permanent => (2, 0, 0),
        Year => (1, 1, 0),
        Unit => (1, 0, 1),
        > 0 => (1, 0, 0),
        _ => (0, 0, 0),
    };

    // The tier the app derives from those fields, which its unlock rules compare against (never 3).
    public int Tier
    {
        get
        {
            var (vipState, yearSign, unitSign) = Wire;
            return vipState > 1 ? 5 : yearSign == 1 ? 4 : vipState <= 0 ? 0 : unitSign == 1 ? 1 : 2;
        }
    }
}
