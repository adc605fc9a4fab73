/*
 * Checks how a child's planets are created, listed and destroyed, how a planet's surface is saved,
 * and how skies and the share unlock level are granted. A test signs in, sends requests through
 * its client, then reads the planet list, map or account back, so that stored state is checked as
 * well as the reply. Planets form a tree: the star has ParentId -1, planets hang from the star and
 * satellites from a planet. ParentId takes the Id the server gave a stored planet, whereas
 * PlanetId is a row id from TestTables, so the two must not be mixed.
 */
using Network;

namespace LocalServer.Tests.Learning;

public class PlanetTests : LearningTestBase
{
    [Fact]
    public async Task A_new_account_has_its_home_planet_orbiting_the_star()
    {
        using var child = await SignedIn("home-1");

        var list = await child.Call<UserPlanetListResp>(OpCode.UserPlanetList, new UserPlanetListReq());

        // Assert.Single also shows that nothing more was created: one root, with one child below
        // it.
        var star = Assert.Single(list.List);
        Assert.Equal((TestTables.Star, -1), (star.PlanetId, star.ParentId));
        var home = Assert.Single(star.Children);
        Assert.Equal((TestTables.Home, star.Id), (home.PlanetId, home.ParentId));
    }

    /// <summary>
    /// Sends the same creation twice, with no request id given, and expects the second reply to
    /// carry the first one's Id.
    /// </summary>
    [Fact]
    public async Task A_satellite_is_created_once_and_destroyed()
    {
        using var child = await SignedIn("moon-1");
        var home = await Home(child);
        var req = new CreatePlanetReq { PlanetId = TestTables.Moon, ParentId = home };

        var created = await child.Call<CreatePlanetResp>(OpCode.CreatePlanet, req);
        var resent = await child.Call<CreatePlanetResp>(OpCode.CreatePlanet, req);

        Assert.Equal(ResultCode.Success, created.Result);
        Assert.Equal((TestTables.Moon, home), (created.Info.PlanetId, created.Info.ParentId));
        Assert.Equal(created.Info.Id, resent.Info.Id);
        var list = await child.Call<UserPlanetListResp>(OpCode.UserPlanetList, new UserPlanetListReq());
        // Walks from star to home to moon; the innermost Single fails if the resent request stored
        // a second moon.
        Assert.Equal(created.Info.Id, Assert.Single(Assert.Single(Assert.Single(list.List).Children).Children).Id);

        var destroyed = await child.Call<DestroyPlanetResp>(OpCode.DestroyPlanet, new DestroyPlanetReq { Id = created.Info.Id });
        Assert.Equal(ResultCode.Success, destroyed.Result);
        list = await child.Call<UserPlanetListResp>(OpCode.UserPlanetList, new UserPlanetListReq());
        // The star and the home planet still resolve here, so destroying the moon took away that
        // leaf and nothing above it.
        Assert.Empty(Assert.Single(Assert.Single(list.List).Children).Children);
    }

    /// <summary>
    /// A row holds a label, the planet id, whether it goes under the star (otherwise ParentId is
    /// -1) and the expected code. LockedPlanet appears twice: as a root it breaks the position rule
    /// and the course rule together and answers DataError, so the position is judged first; under
    /// the star the missing course 10102 is what remains, giving Unlock. DearPlanet costs 500
    /// against a balance of 100, and 42 has no row in planet_id.json.
    /// </summary>
    public static TheoryData<string, int, bool, int> Refusals => new()
    {
        { "a planet as a root", TestTables.LockedPlanet, false, (int)ResultCode.DataError },
        { "a satellite of the star", TestTables.Moon, true, (int)ResultCode.DataError },
        { "course not learned", TestTables.LockedPlanet, true, (int)ResultCode.Unlock },
        { "too dear", TestTables.DearPlanet, true, (int)ResultCode.LessCurrency },
        { "no such row", 42, true, (int)ResultCode.ConfigError },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_creation_adds_nothing(string why, int planetId, bool underStar, int expected)
    {
        // The label is part of the sign-in name, so the rows run on separate accounts and start
        // from an untouched tree.
        using var child = await SignedIn("planet-" + why);
        var list = await child.Call<UserPlanetListResp>(OpCode.UserPlanetList, new UserPlanetListReq());
        var star = Assert.Single(list.List);

        var refused = await child.Call<CreatePlanetResp>(OpCode.CreatePlanet, new CreatePlanetReq { PlanetId = planetId, ParentId = underStar ? star.Id : -1 });

        Assert.Equal((ResultCode)expected, refused.Result);
        Assert.Null(refused.Info);
        // Protobuf messages compare by field values, nested messages included, so this covers the
        // whole tree and not just its size.
        Assert.Equal(list, await child.Call<UserPlanetListResp>(OpCode.UserPlanetList, new UserPlanetListReq()));
        // A refusal must cost nothing: the balance is still the 100 the account began with.
        Assert.Equal(100, await Crystals(child));
    }

    /// <summary>
    /// A parent Id that exists but belongs to another child gets DataError, the same code as a
    /// parent of the wrong kind, and the caller's own tree stays as it was.
    /// </summary>
    [Fact]
    public async Task A_planet_cannot_be_created_around_another_childs_planet()
    {
        using var other = await SignedIn("owner-a");
        var theirs = await Home(other);
        using var child = await SignedIn("owner-b");
        var before = await child.Call<UserPlanetListResp>(OpCode.UserPlanetList, new UserPlanetListReq());

        var refused = await child.Call<CreatePlanetResp>(OpCode.CreatePlanet, new CreatePlanetReq { PlanetId = TestTables.Moon, ParentId = theirs });

        Assert.Equal(ResultCode.DataError, refused.Result);
        Assert.Null(refused.Info);
        Assert.Equal(before, await child.Call<UserPlanetListResp>(OpCode.UserPlanetList, new UserPlanetListReq()));
    }

    /// <summary>
    /// An account holds a planet row once, and the parent decides how a repeat is answered. The
    /// star asked for again at -1 matches the stored one, so the reply is Success with the existing
    /// Id. The moon asked for under the star differs from where it is stored, so the reply is
    /// DataOperationFail. On an account without a moon that request gives DataError, as in
    /// Refusals, so the duplicate check comes ahead of the position check.
    /// </summary>
    [Fact]
    public async Task A_second_star_or_a_moved_satellite_is_refused_as_a_duplicate()
    {
        using var child = await SignedIn("dup-1");
        var home = await Home(child);
        var moon = await child.Call<CreatePlanetResp>(OpCode.CreatePlanet, new CreatePlanetReq { PlanetId = TestTables.Moon, ParentId = home });
        var before = await child.Call<UserPlanetListResp>(OpCode.UserPlanetList, new UserPlanetListReq());
        var star = Assert.Single(before.List).Id;

        var secondStar = await child.Call<CreatePlanetResp>(OpCode.CreatePlanet, new CreatePlanetReq { PlanetId = TestTables.Star, ParentId = -1 });
        var movedMoon = await child.Call<CreatePlanetResp>(OpCode.CreatePlanet, new CreatePlanetReq { PlanetId = TestTables.Moon, ParentId = star });

        Assert.Equal(ResultCode.Success, moon.Result);
        Assert.Equal(ResultCode.Success, secondStar.Result);
        Assert.Equal(star, secondStar.Info.Id);
        Assert.Equal(ResultCode.DataOperationFail, movedMoon.Result);
        Assert.Equal(before, await child.Call<UserPlanetListResp>(OpCode.UserPlanetList, new UserPlanetListReq()));
    }

    /// <summary>
    /// The home row in planet_id.json has no delete_able, which the moon's row sets. Comparing the
    /// Id afterwards also rules out a home that was deleted and then created anew.
    /// </summary>
    [Fact]
    public async Task The_home_planet_cannot_be_destroyed()
    {
        using var child = await SignedIn("keep-home");
        var home = await Home(child);

        var refused = await child.Call<DestroyPlanetResp>(OpCode.DestroyPlanet, new DestroyPlanetReq { Id = home });

        Assert.Equal(ResultCode.DataOperationFail, refused.Result);
        Assert.Equal(home, await Home(child));
    }

    /// <summary>
    /// Follows one planet through three saves: 400 bytes are stored, 399 are refused without
    /// touching the stored ones, and an empty surface clears both the map and its goods.
    /// </summary>
    [Fact]
    public async Task The_surface_is_stored_whole_and_an_empty_one_resets_the_map_and_refunds_its_goods()
    {
        using var child = await SignedIn("surface-1");
        var home = await Home(child);
        // The values run from 0 to 6 and repeat, so shifted or reordered bytes would show up in
        // the comparison.
        var surface = Enumerable.Range(0, 400).Select(i => (byte)(i % 7)).ToArray();
        await Place(child, home, TestTables.BigGood, 0, 0);

        var saved = await child.Call<PlanetSurfaceResp>(OpCode.PlanetSurface, new PlanetSurfaceReq { PlanetDataId = home, Surface = Google.Protobuf.ByteString.CopyFrom(surface) });
        Assert.Equal(ResultCode.Success, saved.Result);
        Assert.Equal(surface, (await Map(child, home)).Surface.ToByteArray());

        // Zero also occurs in the accepted surface, so it is the length that makes these bytes
        // fail.
        var cut = await child.Call<PlanetSurfaceResp>(OpCode.PlanetSurface, new PlanetSurfaceReq { PlanetDataId = home, Surface = Google.Protobuf.ByteString.CopyFrom(new byte[399]) });
        Assert.Equal(ResultCode.ProtocParaExcption, cut.Result);
        Assert.Equal(surface, (await Map(child, home)).Surface.ToByteArray());

        // Surface is left unset, which protobuf reads as an empty byte string.
        var reset = await child.Call<PlanetSurfaceResp>(OpCode.PlanetSurface, new PlanetSurfaceReq { PlanetDataId = home });
        Assert.Equal(ResultCode.Success, reset.Result);
        var map = await Map(child, home);
        Assert.True(map.Surface.IsEmpty);
        Assert.Empty(map.List);
        // BigGood costs 30 and returns 50 percent of that, so the balance ends at 85.
        Assert.Equal(100 - 30 + 15, await Crystals(child));
    }

    /// <summary>
    /// CourseSky needs course 10101 and MemberSky a membership, so a new account gets Unlock for
    /// both and its BgId stays 0. Learning has to come between the two CourseSky requests, as it is
    /// what turns the refusal into a success.
    /// </summary>
    [Fact]
    public async Task An_unlocked_sky_is_kept_and_comes_back_in_the_account()
    {
        using var child = await SignedIn("sky-1");

        var locked = await child.Call<UserPlanetBgResp>(OpCode.UserPlanetBg, new UserPlanetBgReq { BgId = TestTables.CourseSky });
        var member = await child.Call<UserPlanetBgResp>(OpCode.UserPlanetBg, new UserPlanetBgReq { BgId = TestTables.MemberSky });
        Assert.Equal((ResultCode.Unlock, ResultCode.Unlock), (locked.Result, member.Result));
        Assert.Equal(0, (await Account(child)).BgId);

        await Learn(child, TestTables.FirstCourse);
        var chosen = await child.Call<UserPlanetBgResp>(OpCode.UserPlanetBg, new UserPlanetBgReq { BgId = TestTables.CourseSky });

        Assert.Equal(ResultCode.Success, chosen.Result);
        Assert.Equal(TestTables.CourseSky, (await Account(child)).BgId);
    }

    /// <summary>
    /// Levels rise one at a time and one a day, but asking again for the level already held
    /// succeeds, so a resent request does no harm. On the first day 1, 1, 2 gives true, true, false
    /// and the level stays at 1.
    /// </summary>
    [Fact]
    public async Task The_share_unlock_level_rises_one_level_a_day()
    {
        using var child = await SignedIn("share-1");
        var info = await child.Call<UserShareUnlockInfoResp>(OpCode.UserShareUnlockInfo, new UserShareUnlockInfoReq());
        Assert.Equal((0, true), (info.UnlockLevel, info.CanShare));

        var granted = await child.Call<ShareUnlockLevelResp>(OpCode.ShareUnlockLevel, new ShareUnlockLevelReq { UnlockLevel = 1 });
        var resent = await child.Call<ShareUnlockLevelResp>(OpCode.ShareUnlockLevel, new ShareUnlockLevelReq { UnlockLevel = 1 });
        var again = await child.Call<ShareUnlockLevelResp>(OpCode.ShareUnlockLevel, new ShareUnlockLevelReq { UnlockLevel = 2 });
        Assert.Equal((true, true, false), (granted.State, resent.State, again.State));
        info = await child.Call<UserShareUnlockInfoResp>(OpCode.UserShareUnlockInfo, new UserShareUnlockInfoReq());
        Assert.Equal((1, false), (info.UnlockLevel, info.CanShare));
        Assert.Equal(1, (await Account(child)).UnlockLevel);

        // Level 3 has to be tried before 2: the new day's step is still unused then, so 3 can fail
        // just for skipping a level. The success of 2 right after it shows that a refused request
        // does not use up the day.
        Time.Advance(TimeSpan.FromDays(1));
        var skipped = await child.Call<ShareUnlockLevelResp>(OpCode.ShareUnlockLevel, new ShareUnlockLevelReq { UnlockLevel = 3 });
        var next = await child.Call<ShareUnlockLevelResp>(OpCode.ShareUnlockLevel, new ShareUnlockLevelReq { UnlockLevel = 2 });
        Assert.Equal((false, true), (skipped.State, next.State));
    }
}
