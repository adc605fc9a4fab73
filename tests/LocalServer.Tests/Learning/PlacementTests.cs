/*
 * Places, turns and removes goods on a child's home planet and checks the map and the crystals
 * after each step. Place, Map and Crystals come from LearningTestBase, and every child starts with
 * 100 crystals. A good is paid for when placed and gives half its price back when removed. The
 * tests show that refusals and repeats leave both the map and the balance alone, and that the
 * older pair of operations charges and refunds in the same way.
 */
using Network;

namespace LocalServer.Tests.Learning;

public class PlacementTests : LearningTestBase
{
    [Fact]
    public async Task A_placed_good_is_stored_charged_turned_and_removed_with_its_refund()
    {
        using var child = await SignedIn("place-1");
        var home = await Home(child);

        var placed = await Place(child, home, TestTables.FreeGood, 3, 0, rotation: 90);

        Assert.Equal(ResultCode.Success, placed.Result);
        // 100 - 20 = 80, the price of FreeGood.
        Assert.Equal(80, await Crystals(child));
        var stored = Assert.Single((await Map(child, home)).List);
        // The map is asked for afresh, so this compares what was stored and not just what the
        // placement answered. The rotation of 90 comes back as PositionY.
        Assert.Equal((placed.Info.Id, TestTables.FreeGood, 3, 0, 90), (stored.Id, stored.GoodId, stored.PositionX, stored.PositionZ, stored.PositionY));

        var turn = await child.Call<UserPlanetGoodPYResp>(OpCode.UserPlanetGoodPy, new UserPlanetGoodPYReq { Id = placed.Info.Id, PositionY = 180 });
        Assert.Equal(ResultCode.Success, turn.Result);
        Assert.Equal(180, Assert.Single((await Map(child, home)).List).PositionY);

        var removed = await child.Call<DelPlanetGoodNewResp>(OpCode.DelPlanetGoodNew, new DelPlanetGoodNewReq { Id = placed.Info.Id });
        Assert.Equal(ResultCode.Success, removed.Result);
        Assert.Empty((await Map(child, home)).List);
        Assert.Equal(90, await Crystals(child)); // half of the 20 paid comes back
    }

    /// <summary>
    /// Each row gives the reason, the good, its X and Z, and the expected code. The codes tell the
    /// causes apart: DataError for a bad position, DataOperationFail for a taken cell, Unlock for
    /// an unmet condition, LessCurrency for the price, and ConfigError for a good that is hidden or
    /// unknown.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Refusals => new()
    {
        { "outside the grid", TestTables.BigGood, 19, 5, (int)ResultCode.DataError },
        { "negative cell", TestTables.FreeGood, -1, 0, (int)ResultCode.DataError },
        { "on an occupied cell", TestTables.BigGood, 4, 4, (int)ResultCode.DataOperationFail },
        { "course not learned", TestTables.CourseGood, 0, 0, (int)ResultCode.Unlock },
        { "task not finished", TestTables.TaskGood, 0, 0, (int)ResultCode.Unlock },
        { "not a member", TestTables.MemberGood, 0, 0, (int)ResultCode.Unlock },
        { "study plan prize not won", TestTables.PlanGood, 0, 0, (int)ResultCode.Unlock },
        { "too dear", TestTables.DearGood, 0, 0, (int)ResultCode.LessCurrency },
        { "hidden", TestTables.HiddenGood, 0, 0, (int)ResultCode.ConfigError },
        { "no such good", 999, 0, 0, (int)ResultCode.ConfigError },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_placement_changes_nothing(string why, int good, int x, int z, int expected)
    {
        // The reason is part of the sign-in code, so each row plays with its own child.
        using var child = await SignedIn("refuse-" + why);
        var home = await Home(child);
        // This good takes the cell 5,5 for the row that places BigGood at 4,4, which covers more
        // than its own cell and so runs into it. It also leaves 80 crystals, too few for DearGood.
        var first = await Place(child, home, TestTables.FreeGood, 5, 5);
        Assert.Equal(ResultCode.Success, first.Result);

        var refused = await Place(child, home, good, x, z);

        Assert.Equal((ResultCode)expected, refused.Result);
        Assert.Null(refused.Info);
        // 80 is what the first good left; the refused one must not have been charged, not even for
        // a moment that lasts.
        Assert.Equal(80, await Crystals(child));
        Assert.Single((await Map(child, home)).List);
    }

    [Fact]
    public async Task Unlocking_by_a_course_opens_the_good()
    {
        using var child = await SignedIn("unlock-course");
        var home = await Home(child);
        // The same call is made before and after the course, so learning it is the only thing that
        // can change the answer.
        Assert.Equal(ResultCode.Unlock, (await Place(child, home, TestTables.CourseGood, 0, 0)).Result);

        await Learn(child, TestTables.FirstCourse, 1001);

        Assert.Equal(ResultCode.Success, (await Place(child, home, TestTables.CourseGood, 0, 0)).Result);
        // The start of 100, plus 50 from the course, less the 10 the good costs. The refused
        // attempt cost nothing.
        Assert.Equal(100 + 50 - 10, await Crystals(child));
    }

    [Fact]
    public async Task A_resent_placement_is_stored_and_charged_once()
    {
        using var child = await SignedIn("resend-place");
        var home = await Home(child);

        // Two different guards are tried. Id 41 marks the second call as a resend, which gets the
        // first answer. The third has no id and is recognised by the same good already standing on
        // the same cell, where a different good would be refused.
        var first = await Place(child, home, TestTables.FreeGood, 2, 2, requestId: 41);
        var resent = await Place(child, home, TestTables.FreeGood, 2, 2, requestId: 41);
        var sentAgainWithoutId = await Place(child, home, TestTables.FreeGood, 2, 2);

        Assert.Equal(first, resent);
        Assert.Equal(first.Info, sentAgainWithoutId.Info);
        Assert.Single((await Map(child, home)).List);
        Assert.Equal(80, await Crystals(child));
    }

    [Fact]
    public async Task A_resent_removal_refunds_once()
    {
        using var child = await SignedIn("resend-remove");
        var home = await Home(child);
        var placed = await Place(child, home, TestTables.BigGood, 0, 0);

        // The first 7 removes the good, the second is a resend, and 0 is a new request for a good
        // that is already gone. All three must answer Success, so a client that lost an answer can
        // simply try again.
        foreach (var requestId in new long[] { 7, 7, 0 })
        {
            var removed = await child.Call<DelPlanetGoodNewResp>(OpCode.DelPlanetGoodNew, new DelPlanetGoodNewReq { Id = placed.Info.Id }, requestId);
            Assert.Equal(ResultCode.Success, removed.Result);
        }

        // BigGood costs 30 and returns 15 once, which leaves 85; a second refund would make it
        // 100.
        Assert.Equal(100 - 30 + 15, await Crystals(child));
    }

    [Fact]
    public async Task The_old_placement_and_removal_follow_the_same_rules()
    {
        using var child = await SignedIn("old-ops");
        var home = await Home(child);

        var placed = await child.Call<CreatePlanetGoodResp>(OpCode.CreatePlanetGood,
            new CreatePlanetGoodReq { PlanetDataId = home, GoodId = TestTables.FreeGood, PositionX = 1, PositionZ = 1, Size = 1500 });
        // The child has 80 crystals left and the cell is free, so only the price can stop this
        // good.
        var refused = await child.Call<CreatePlanetGoodResp>(OpCode.CreatePlanetGood,
            new CreatePlanetGoodReq { PlanetDataId = home, GoodId = TestTables.DearGood, PositionX = 7, PositionZ = 7 });

        Assert.Equal(ResultCode.Success, placed.Result);
        Assert.Equal(1500, placed.Info.Size);
        Assert.Equal(ResultCode.LessCurrency, refused.Result);
        var removed = await child.Call<DelPlanetGoodResp>(OpCode.DelPlanetGood, new DelPlanetGoodReq { Id = placed.Info.Id });
        Assert.Equal(ResultCode.Success, removed.Result);
        // 100 - 20 + 10 = 90, the same charge and half refund as with the newer operations.
        Assert.Equal(90, await Crystals(child));
    }
}
