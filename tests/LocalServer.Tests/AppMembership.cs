using Network;

namespace LocalServer.Tests;

// The membership tier as the app derives it from an account reply: 5 when vipState is above 1,
// else 4 with a year card, else 0 without membership, else 1 with a unit, else 2.
internal static class AppMembership
{
    public static int Tier(int vipState, int yearSign, int unitSign) =>
        vipState > 1 ? 5 : yearSign == 1 ? 4 : vipState <= 0 ? 0 : unitSign == 1 ? 1 : 2;

    public static int Tier(UserAccountResp account) => Tier(account.VipState, account.YearSign, account.UnitSign);
}
