/*
 * Shows that store state lives in the database and not just in the running server. Each test fills
 * a SQLite file through the usual exchanges, stops the server, starts it again on the same file
 * and looks at the state with a new client that keeps the old user id and token. The second test
 * also changes the file while the server is down, to see an older layout upgraded on start.
 */
using Microsoft.Data.Sqlite;
using Network;

namespace LocalServer.Tests.Commerce;

// The server on a database file, stopped and started again mid-way.
public class RestartTests : CommerceTestBase, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives each one its own file.
    /// </summary>
    private readonly string file = Path.Combine(Path.GetTempPath(), $"localserver-commerce-{Guid.NewGuid():N}.db");

    protected override string? DatabasePath => file;

    public void Dispose()
    {
        // Pooled connections keep the file open after they are closed, which on Windows would make
        // the deletion fail, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        // SQLite may leave write-ahead, shared memory or journal files beside the database; which
        // of them exist depends on its mode and on how it was closed.
        foreach (var path in new[] { file, file + "-wal", file + "-shm", file + "-journal" })
            if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>
    /// Starting with the same options brings the server back on the same file.
    /// </summary>
    private async Task Restart()
    {
        await Server.StopAsync();
        await Server.StartAsync(Options);
    }

    /// <summary>
    /// Reads the server's address anew, as it may differ after a restart, and signs in nobody: the
    /// old token works only if the session was kept too.
    /// </summary>
    private ApiClient Again(ApiClient before) => new(Server.ApiUrl) { Uid = before.Uid, Token = before.Token };

    [Fact]
    public async Task A_restart_keeps_orders_grants_codes_coupons_addresses_crystals_and_likes()
    {
        using var child = await SignedIn("device-a");
        using var friend = await SignedIn("device-b");
        var paid = await WxOrder(child, Month);
        await Settle(paid.Prepayid, child);
        // Left unpaid on purpose, to be settled after the restart.
        var waiting = await WxOrder(child, Course);
        var code = Server.IssueRedeemCode(1, Time.GetUtcNow().AddDays(30));
        await child.Call<CodeExchangeResp>(OpCode.CodeExchange, new CodeExchangeReq { Code = code });
        // One code is redeemed before the restart and this one is not, so both states of a code
        // are checked afterwards.
        var unused = Server.IssueRedeemCode(3, Time.GetUtcNow().AddDays(30));
        await child.Call<UserGainCouponResp>(OpCode.UserGainCoupon, new UserGainCouponReq { CouponId = 0 });
        await child.Call<UserChannelYearSaveAddressResp>(OpCode.UserChannelYearSaveAddress, AddressTests.Prize);
        Server.RecordInvitation(long.Parse(child.Uid), long.Parse(friend.Uid));
        await child.Call<CrystalExchangeReadResp>(OpCode.CrystalExchangeRead, new CrystalExchangeReadReq());
        var work = Server.AddGalleryWork(null, "小月", "作品", "");
        await child.Call<HallOpusZanResp>(OpCode.HallOpusZan, new HallOpusZanReq { Id = work, IsZan = true });
        // Taken after all the grants above, so the comparison after the restart covers their
        // combined effect.
        var account = await Account(child);

        await Restart();
        using var after = Again(child);

        Assert.Equal(account, await Account(after));
        // A different user tries the code, so the refusal shows that its use was stored with the
        // code.
        Assert.Equal(CodeExchangeStatus.CodeExchangeUsed, (await (Again(friend)).Call<CodeExchangeResp>(OpCode.CodeExchange, new CodeExchangeReq { Code = code })).Status);
        Assert.Equal(CodeExchangeStatus.CodeExchangeSuccess, (await after.Call<CodeExchangeResp>(OpCode.CodeExchange, new CodeExchangeReq { Code = unused })).Status);
        Assert.True((await after.Call<UserCouponResp>(OpCode.UserCoupon, new UserCouponReq())).HasCoupon);
        Assert.True((await after.Call<UserChannelYearInfoResp>(OpCode.UserChannelYearInfo, new UserChannelYearInfoReq())).Status);
        Assert.Equal(Options.StartingCrystals + 100, (await after.Call<CrystalExchangeStateResp>(OpCode.CrystalExchangeState, new CrystalExchangeStateReq())).CrystalCount);
        Assert.True((await after.Call<HallOpusListResp>(OpCode.HallOpusList, new HallOpusListReq { Count = 5 })).Rows.Single().IsZan);
        Assert.Equal(409, (await Settle(paid.Prepayid, after)).Status);
        // An order made before the restart can still be paid after it.
        Assert.Equal(200, (await Settle(waiting.Prepayid, after)).Status);
        Assert.Equal(1, (await Account(after)).UnlockedCourseNum);
    }

    [Fact]
    public async Task A_database_from_before_the_store_is_upgraded_and_keeps_its_users()
    {
        using var child = await SignedIn("device-a");
        await child.Call<ChildEditResp>(OpCode.ChildEdit, new ChildEditReq { Child = new Child { ChildNickname = "小禾" } });
        // The server has to be stopped before its tables are dropped under it.
        await Server.StopAsync();
        // Back to the layout of the first version: only its tables, no store or learning tables.
        using (var old = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            old.Open();
            using var list = old.CreateCommand();
            // Lets SQLite write the drop statements itself, as one text such as DROP TABLE a; DROP
            // TABLE b; for each table not named here. Tables added later are therefore dropped too
            // without changing the test. sqlite_sequence is SQLite's own and cannot be dropped.
            list.CommandText = """
                SELECT group_concat('DROP TABLE ' || name || ';', ' ') FROM sqlite_master WHERE type = 'table' AND name NOT IN
                    ('users', 'sessions', 'children', 'tutorials', 'sub_systems', 'phone_codes', 'feedback', 'failure_reports', 'sqlite_sequence')
                """;
            // With no table to drop, group_concat gives NULL and this cast throws, so the test
            // cannot pass without having removed something.
            var drops = (string)list.ExecuteScalar()!;
            using var command = old.CreateCommand();
            // The version must go back along with the tables, or the file would claim a layout it
            // no longer has.
            command.CommandText = drops + " PRAGMA user_version = 1;";
            command.ExecuteNonQuery();
        }

        await Server.StartAsync(Options);
        using var after = Again(child);

        Assert.Equal("小禾", (await after.Call<UserChildResp>(OpCode.UserChild, new UserDataReq())).Child.ChildNickname);
        // An order and its settlement need the store tables, so this shows they were made again
        // and work.
        Assert.Equal(200, (await Settle((await WxOrder(after, Month)).Prepayid, after)).Status);
        Assert.Equal(1, AppMembership.Tier(await Account(after)));
        // Opened read-only, so the check cannot alter the version it reads.
        using var upgraded = new SqliteConnection($"Data Source={file};Pooling=False;Mode=ReadOnly");
        upgraded.Open();
        using var version = upgraded.CreateCommand();
        version.CommandText = "PRAGMA user_version";
        Assert.Equal((long)Storage.Schema.Version, (long)version.ExecuteScalar()!);
    }
}
