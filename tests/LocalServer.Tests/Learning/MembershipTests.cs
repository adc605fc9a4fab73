using Config;
using LocalServer.Rules;
using LocalServer.Storage;

namespace LocalServer.Tests.Learning;

// The membership level goes out in the fields the app reads, and the server's own unlock checks
// agree with what the app makes of those fields.
public class MembershipTests
{
    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(1, 1, 0, 1, 1)] // unit or month
    [InlineData(2, 1, 0, 0, 2)] // quarter or all courses
    [InlineData(3, 1, 0, 0, 2)] // a level the app has no tier for reads as a plain member
    [InlineData(4, 1, 1, 0, 4)] // year
    [InlineData(5, 2, 0, 0, 5)] // without an end
    public void A_level_goes_out_as_the_fields_the_app_reads_its_tier_from(int level, int vipState, int yearSign, int unitSign, int tier)
    {
        var held = new Membership(level, 0);

        Assert.Equal((vipState, yearSign, unitSign), held.Wire);
        Assert.Equal(tier, AppMembership.Tier(vipState, yearSign, unitSign));
        Assert.Equal(tier, held.Tier);
    }

    private static Learner Holding(int level) =>
        new(new HashSet<int>(), new HashSet<int>(), new HashSet<int>(), new AccountFigures(0, 0, 0, 0, 0, 0, 0, 0, 0, 0), new Membership(level, 0));

    public static TheoryData<int, int> LevelsAndCodes()
    {
        var data = new TheoryData<int, int>();
        foreach (var level in new[] { 0, 1, 2, 4, 5 })
            for (var code = 0; code <= 6; code++) data.Add(level, code);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndCodes))]
    public void Skies_and_goods_unlock_for_a_membership_as_the_app_unlocks_them(int level, int code)
    {
        var (vipState, yearSign, unitSign) = new Membership(level, 0).Wire;
        var tier = AppMembership.Tier(vipState, yearSign, unitSign);
        // The app's sky table reads the fields themselves; its goods compare the tier.
        var skyOpen = code switch
        {
            0 => true,
            1 => unitSign == 1 || yearSign == 1 || vipState == 2,
            2 => tier > 1,
            4 => yearSign == 1 || vipState == 2,
            5 => vipState == 2,
            _ => false,
        };

        Assert.Equal(skyOpen, Unlocks.Sky(new Sky { UnlockVip = code }, Holding(level)));
        Assert.Equal(code == 0 || tier >= code, Unlocks.Good(new PlanetObject { UnlockVip = code }, Holding(level)));
    }

    [Fact]
    public void A_year_member_opens_year_skies_but_not_those_of_members_without_an_end()
    {
        var year = Holding(Membership.Year);

        Assert.True(Unlocks.Sky(new Sky { UnlockVip = 4 }, year));
        Assert.False(Unlocks.Sky(new Sky { UnlockVip = 5 }, year));
        Assert.False(Unlocks.Good(new PlanetObject { UnlockVip = 5 }, year));
        Assert.True(Unlocks.Good(new PlanetObject { UnlockVip = 3 }, year));
    }
}
