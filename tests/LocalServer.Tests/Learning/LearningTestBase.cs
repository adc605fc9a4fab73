/*
 * Sets up what the learning tests share: a server on the small test tables, a database file in a
 * temporary folder, and 100 starting crystals, on which the amounts in the derived tests are
 * based. The static helpers wrap single operations for a given client, so one test can drive
 * several children. Restart stops and starts the server on the same file, and Dispose removes the
 * folder at the end.
 */
using Network;

namespace LocalServer.Tests.Learning;

// A server with the small test tables and its state in a file, so a test can restart it.
public abstract class LearningTestBase : ServerTestBase, IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share a folder or its
    /// state. A field initializer runs before the base constructor, so the path is already set if
    /// Options is read that early.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("lw-learning-").FullName;

    protected string DatabasePath => Path.Combine(folder, "state.db");

    protected override LocalServerOptions Options => base.Options with { Tables = TestTables.Tables, DatabasePath = DatabasePath, StartingCrystals = 100 };

    private protected async Task<ApiClient> SignedIn(string code)
    {
        var client = NewClient();
        await client.SignInAsVisitor(code);
        return client;
    }

    private protected static async Task<UserAccountResp> Account(ApiClient client) =>
        await client.Call<UserAccountResp>(OpCode.UserAccount, new UserAccountReq());

    private protected static async Task<int> Crystals(ApiClient client) => (await Account(client)).JiejingCount;

    // The record id of the user's home planet (the planet whose map the child edits).
    private protected static async Task<int> Home(ApiClient client)
    {
        var list = await client.Call<UserPlanetListResp>(OpCode.UserPlanetList, new UserPlanetListReq());
        // Single throws unless exactly one planet in the whole tree matches, so a wrong setup
        // fails here.
        return Flatten(list.List).Single(p => p.PlanetId == TestTables.Home).Id;
    }

    /// <summary>
    /// Walks the tree depth first and puts each planet before its children: a root A with children
    /// B and C gives A, B, C.
    /// </summary>
    private protected static IEnumerable<PlanetInfo> Flatten(IEnumerable<PlanetInfo> roots) =>
        roots.SelectMany(r => Flatten(r.Children).Prepend(r));

    private protected static async Task<UserPlanetGoodsResp> Map(ApiClient client, int planet) =>
        await client.Call<UserPlanetGoodsResp>(OpCode.UserPlanetGoods, new UserPlanetGoodsReq { PlanetDataId = planet });

    /// <summary>
    /// The rotation travels in PositionY, while X and Z name the cell. A requestId of 0 means the
    /// request carries no id and is not taken for a resend.
    /// </summary>
    private protected static async Task<CreatePlanetGoodNewResp> Place(ApiClient client, int planet, int good, int x, int z, int rotation = 0, long requestId = 0) =>
        await client.Call<CreatePlanetGoodNewResp>(OpCode.CreatePlanetGoodNew,
            new CreatePlanetGoodNewReq { PlanetDataId = planet, GoodId = good, PositionX = x, PositionZ = z, PositionY = rotation }, requestId);

    private protected static async Task Learn(ApiClient client, int course, params int[] cards)
    {
        var req = new CreateCourseInfoReq { CourseId = course };
        req.Card.Add(cards);
        // Asserts success so that a failed preparation stops the test here and not at a later,
        // misleading check.
        Assert.Equal(ResultCode.Success, (await client.Call<CreateCourseInfoResp>(OpCode.CreateCourseInfo, req)).Result);
    }

    protected async Task Restart()
    {
        // The port is read before the stop and used again, so that clients made earlier still
        // reach the server at the same address.
        var port = new Uri(Server.BaseUrl!).Port;
        await Server.StopAsync();
        await Server.StartAsync(Options with { Port = port });
    }

    public void Dispose()
    {
        // Pooled connections can keep the database file open, and on Windows an open file cannot
        // be deleted, so the pools are cleared before the folder goes.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
