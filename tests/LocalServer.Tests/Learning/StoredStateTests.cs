/*
 * Checks what the server keeps in its SQLite file: that users' rows stay apart, that a restart
 * loses nothing, and that files with older schemas are upgraded. The isolation and restart tests
 * work through requests alone. The upgrade tests stop the server, edit or rebuild the file at
 * DatabasePath over their own connection, start the server again and look at the result by SQL or
 * by requests. That order matters, because the upgrade happens when the server starts on the file.
 */
using LocalServer.Storage;
using Microsoft.Data.Sqlite;
using Network;

namespace LocalServer.Tests.Learning;

public class StoredStateTests : LearningTestBase
{
    /// <summary>
    /// The second user sends the first user's ids to seven operations. The ids are real, so a
    /// refusal shows that ownership is checked and not just existence. Six operations answer
    /// DataError; destroying answers DataUndefined and is asserted apart.
    /// </summary>
    [Fact]
    public async Task Two_users_cannot_reach_each_others_planets_goods_or_tasks()
    {
        using var owner = await SignedIn("owner");
        using var other = await SignedIn("other");
        var home = await Home(owner);
        var good = (await Place(owner, home, TestTables.FreeGood, 1, 1)).Info.Id;

        var map = await Map(other, home);
        var placed = await Place(other, home, TestTables.FreeGood, 8, 8);
        var removed = await other.Call<DelPlanetGoodNewResp>(OpCode.DelPlanetGoodNew, new DelPlanetGoodNewReq { Id = good });
        var turned = await other.Call<UserPlanetGoodPYResp>(OpCode.UserPlanetGoodPy, new UserPlanetGoodPYReq { Id = good, PositionY = 90 });
        var painted = await other.Call<PlanetSurfaceResp>(OpCode.PlanetSurface, new PlanetSurfaceReq { PlanetDataId = home });
        var moon = await other.Call<CreatePlanetResp>(OpCode.CreatePlanet, new CreatePlanetReq { PlanetId = TestTables.Moon, ParentId = home });
        var destroyed = await other.Call<DestroyPlanetResp>(OpCode.DestroyPlanet, new DestroyPlanetReq { Id = home });

        Assert.All(new[] { map.Result, placed.Result, removed.Result, turned.Result, painted.Result, moon.Result },
            r => Assert.Equal(ResultCode.DataError, r));
        Assert.Equal(ResultCode.DataUndefined, destroyed.Result);
        Assert.Empty(map.List);
        var ownMap = await Map(owner, home);
        // PositionY is left at its default of 0 in the expected value, so the other user's attempt
        // to set 90 would show here.
        Assert.Equal(new PlanetGoodInfo { Id = good, GoodId = TestTables.FreeGood, PositionX = 1, PositionZ = 1 }, Assert.Single(ownMap.List));
        // FreeGood cost the owner 20 of 100, and the other user's refused placement cost nothing.
        Assert.Equal((80, 100), (await Crystals(owner), await Crystals(other)));
        Assert.NotEqual(home, await Home(other));

        // CardTask asks for two cards and the owner now holds 1001 and 1002. The other user is
        // still refused, so cards are counted per user.
        await Learn(owner, TestTables.FirstCourse, 1001, 1002);
        Assert.Equal(ResultCode.Unlock, (await other.Call<FinishTaskResp>(OpCode.FinishTask, new FinishTaskReq { TaskId = TestTables.CardTask })).Result);
    }

    /// <summary>
    /// Makes changes of several kinds, takes the account and map as a snapshot, and compares it by
    /// value with what the restarted server returns.
    /// </summary>
    [Fact]
    public async Task A_restart_keeps_every_change()
    {
        using var child = await SignedIn("restart-1");
        var home = await Home(child);
        var surface = Enumerable.Repeat((byte)2, 400).ToArray();
        // Learning comes first because later steps lean on it: CourseSky needs course 10101 and
        // CardTask needs the two cards. It also credits 50 crystals, so the balance goes from 100
        // to 150, and BigGood then takes 30, leaving 120.
        await Learn(child, TestTables.FirstCourse, 1001, 1002);
        var good = (await Place(child, home, TestTables.BigGood, 4, 6, rotation: 270)).Info;
        await child.Call<PlanetSurfaceResp>(OpCode.PlanetSurface, new PlanetSurfaceReq { PlanetDataId = home, Surface = Google.Protobuf.ByteString.CopyFrom(surface) });
        await child.Call<UserPlanetBgResp>(OpCode.UserPlanetBg, new UserPlanetBgReq { BgId = TestTables.CourseSky });
        await child.Call<FinishTaskResp>(OpCode.FinishTask, new FinishTaskReq { TaskId = TestTables.CardTask });
        await child.Call<SignReadResp>(OpCode.SignRead, new SignReadReq { Type = SignReadType.PlanetsGoog, Id = TestTables.FreeGood });
        var before = (await Account(child), await Map(child, home));

        await Restart();

        var map = await Map(child, home);
        Assert.Equal(before, (await Account(child), map));
        Assert.Equal(good, Assert.Single(map.List));
        Assert.Equal(surface, map.Surface.ToByteArray());
        Assert.Equal((150 - 30, TestTables.CourseSky), (before.Item1.JiejingCount, before.Item1.BgId));
        Assert.Equal([TestTables.CardTask], (await child.Call<UserTaskListResp>(OpCode.UserTaskList, new UserTaskListReq())).TaskList);
        Assert.Equal([1001, 1002], (await child.Call<UserCardListResp>(OpCode.UserCardList, new UserCardListReq())).List);
    }

    /// <summary>
    /// Replies are remembered by request id in the file and not just in memory. The good is deleted
    /// in between, so the resent request 5 must bring back the stored reply, naming a good that is
    /// gone, instead of placing a new one.
    /// </summary>
    [Fact]
    public async Task A_request_id_answered_before_a_restart_is_still_answered_as_before()
    {
        using var child = await SignedIn("restart-resend");
        var home = await Home(child);
        var first = await Place(child, home, TestTables.FreeGood, 0, 0, requestId: 5);

        await Restart();
        await child.Call<DelPlanetGoodNewResp>(OpCode.DelPlanetGoodNew, new DelPlanetGoodNewReq { Id = first.Info.Id });
        var resent = await Place(child, home, TestTables.FreeGood, 0, 0, requestId: 5);

        Assert.Equal(first, resent);
        Assert.Empty((await Map(child, home)).List);
        // 100 less 20 for the good plus 10 back on removal is 90; a second placement would have
        // left 70.
        Assert.Equal(90, await Crystals(child));
    }

    [Fact]
    public async Task A_version_1_database_file_is_upgraded_and_keeps_its_users()
    {
        // The running server has the file in use, so it must stop before the file is deleted and
        // rebuilt at version 1.
        await Server.StopAsync();
        File.Delete(DatabasePath);
        // With pooling off, leaving the using block really closes the file, so this connection
        // holds nothing when the server opens it.
        using (var old = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            old.Open();
            Schema.Apply(old, upTo: 1);
            old.Execute("INSERT INTO users (visitor_key, nickname, channel, footprint_main, created_at) VALUES ('k', '', 'local', 7, 0)");
        }

        await Server.StartAsync(Options);

        using var check = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        check.Open();
        Assert.Equal(Schema.Version, check.Scalar<long>("PRAGMA user_version"));
        // The first user inserted gets id 100001, which the queries below rely on.
        Assert.Equal(100000 + 1, check.Scalar<long>("SELECT id FROM users WHERE visitor_key = 'k'"));
        Assert.Equal(7, check.Scalar<long>("SELECT footprint_main FROM users WHERE id = 100001"));
        // The upgrade itself makes no figures rows; they are added on first use, as the next test
        // shows.
        Assert.Equal(0, check.Scalar<long>("SELECT COUNT(*) FROM figures"));
    }

    /// <summary>
    /// Deleting the planets and figures rows puts a current account into the state of a freshly
    /// upgraded one. The requests that follow must fill both in again, with the starting 100
    /// crystals and a home planet whose map can be read.
    /// </summary>
    [Fact]
    public async Task An_upgraded_users_account_gets_its_figures_and_home_planet_on_first_use()
    {
        using var child = await SignedIn("upgrade-use");
        // Must be read before StopAsync, which sets BaseUrl to null. Starting again on the same
        // port keeps the child's client usable, since it was made for the old address.
        var port = new Uri(Server.BaseUrl!).Port;
        await Server.StopAsync();
        using (var db = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            db.Open();
            db.Execute("DELETE FROM planets");
            db.Execute("DELETE FROM figures");
        }
        await Server.StartAsync(Options with { Port = port });

        Assert.Equal(100, await Crystals(child));
        Assert.Equal(ResultCode.Success, (await Map(child, await Home(child))).Result);
    }

    /// <summary>
    /// In version 2 the exchange's crystals sit in crystal_accounts; after the upgrade the 300 is
    /// found in carried_crystals, waiting for the user's figures to be made. The membership's
    /// vip_state of 5 must come through unchanged.
    /// </summary>
    [Fact]
    public async Task A_version_2_database_file_is_upgraded_and_keeps_its_users_memberships_and_exchange_crystals()
    {
        await Server.StopAsync();
        File.Delete(DatabasePath);
        using (var old = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            old.Open();
            Schema.Apply(old, upTo: 2);
            old.Execute("INSERT INTO users (visitor_key, nickname, channel, footprint_main, created_at) VALUES ('k', '', 'local', 7, 0)");
            old.Execute("INSERT INTO memberships (user_id, vip_state, end_time) VALUES (100001, 5, 0)");
            old.Execute("INSERT INTO crystal_accounts (user_id, crystals) VALUES (100001, 300)");
        }

        await Server.StartAsync(Options);

        using var check = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        check.Open();
        Assert.Equal(Schema.Version, check.Scalar<long>("PRAGMA user_version"));
        Assert.Equal(7, check.Scalar<long>("SELECT footprint_main FROM users WHERE id = 100001"));
        Assert.Equal(5, check.Scalar<long>("SELECT vip_state FROM memberships WHERE user_id = 100001"));
        Assert.Equal(300, check.Scalar<long>("SELECT crystals FROM carried_crystals WHERE user_id = 100001"));
    }

    /// <summary>
    /// The 300 carried crystals join the starting 100 when the account is first used. The second
    /// read must give 400 again and not 700, which would mean they were added twice, and the
    /// exchange has to report that same balance.
    /// </summary>
    [Fact]
    public async Task Crystals_the_exchange_credited_before_the_figures_existed_join_the_account_once()
    {
        using var child = await SignedIn("carried");
        var port = new Uri(Server.BaseUrl!).Port;
        await Server.StopAsync();
        using (var db = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            db.Open();
            db.Execute("DELETE FROM planets");
            db.Execute("DELETE FROM figures");
            // The uid is text in the client but a number in the table; long.Parse throws on
            // anything else before the statement is built.
            db.Execute($"INSERT INTO carried_crystals (user_id, crystals) VALUES ({long.Parse(child.Uid)}, 300)");
        }
        await Server.StartAsync(Options with { Port = port });

        Assert.Equal(400, await Crystals(child));
        Assert.Equal(400, await Crystals(child));
        Assert.Equal(400, (await child.Call<CrystalExchangeStateResp>(OpCode.CrystalExchangeState, new CrystalExchangeStateReq())).CrystalCount);
    }
}
