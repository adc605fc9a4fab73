/*
 * Gives commerce tests a server whose tables are read from a small store built in memory, and
 * helpers for what does not travel in the envelope: the payment form and plain GET requests.
 * Options passes the bytes of StoreTable to GameTables.Read, so the id constants match rows the
 * server knows. A usual payment runs from SignedIn to WxOrder, whose Prepayid then goes to Settle.
 */
using Config;
using Google.Protobuf;
using Network;

namespace LocalServer.Tests.Commerce;

// A server that sells a small made-up store, with helpers for its payment sheet and store page.
public abstract class CommerceTestBase : ServerTestBase
{
    public const int Month = 101;
    public const int Forever = 105;
    public const int CouponYear = 108;
    public const int Course = 201;

    private readonly HttpClient web = new();

    /// <summary>
    /// Creates new rows on each read. Prices are in hundredths: ¥30 is 3000. Forever sets no Days,
    /// and Course unlocks a course instead of a membership level.
    /// </summary>
    internal static store[] Items =>
    [
        new() { Id = Month, Name = "月度会员", PriceString = "¥30", Identifier = "test.month", UplockVipLevel = 1, PriceWx = 3000, PriceIos = 3000, Days = 30 },
        new() { Id = Forever, Name = "永久会员", PriceString = "¥399", Identifier = "test.forever", UplockVipLevel = 5, PriceWx = 39900, PriceIos = 39900 },
        new() { Id = CouponYear, Name = "年度会员（新人优惠）", PriceString = "¥199", Identifier = "test.year.coupon", UplockVipLevel = 4, PriceWx = 19900, Days = 365, CouponId = 1 },
        new() { Id = Course, Name = "单课", PriceString = "¥9", Identifier = "test.course", PriceWx = 900, UnlockCourse = 10101 },
    ];

    internal static byte[] StoreTable
    {
        get
        {
            // As the content build writes it: the header counts the rows.
            var blocks = new xresloader_datablocks { Header = new xresloader_header { Count = (uint)Items.Length } };
            blocks.DataBlock.Add(Items.Select(i => i.ToByteString()));
            return blocks.ToByteArray();
        }
    }

    /// <summary>
    /// Null keeps the state in memory; a subclass that needs it on disk returns a path.
    /// </summary>
    protected virtual string? DatabasePath => null;

    /// <summary>
    /// Copies the base options and replaces just the tables and the database path; the store is the
    /// one table supplied.
    /// </summary>
    protected override LocalServerOptions Options => base.Options with
    {
        Tables = Rules.GameTables.Read(new Dictionary<string, byte[]> { ["store_id.bytes"] = StoreTable }), DatabasePath = DatabasePath,
    };

    protected long Now => Time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// The device name serves as the visitor code, so different names give separate users. The
    /// caller disposes the client.
    /// </summary>
    private protected async Task<ApiClient> SignedIn(string device)
    {
        var client = NewClient();
        await client.SignInAsVisitor(device);
        return client;
    }

    private protected static async Task<WxPayInfo> WxOrder(ApiClient client, int storeId)
    {
        var resp = await client.Call<WxPayOrderResp>(OpCode.WxPayOrder, new WxPayOrderReq { StoreId = storeId });
        Assert.Equal(ResultCode.Success, resp.Result);
        return resp.Info;
    }

    private protected static async Task<UserAccountResp> Account(ApiClient client) =>
        await client.Call<UserAccountResp>(OpCode.UserAccount, new UserAccountReq());

    // What the payment sheet posts when the user pays.
    protected async Task<(int Status, string Body)> Settle(string prepayId, string uid, string token)
    {
        // Form encoding keeps characters such as + in a token intact.
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["prepayId"] = prepayId, ["uid"] = uid, ["token"] = token });
        using var response = await web.PostAsync(Server.BaseUrl + "/platform/pay/settle", form);
        // The status is returned, not checked, so that refusals can be tested.
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private protected Task<(int Status, string Body)> Settle(string prepayId, ApiClient payer) => Settle(prepayId, payer.Uid, payer.Token);

    protected async Task<(int Status, string Body)> Get(string pathAndQuery)
    {
        using var response = await web.GetAsync(Server.BaseUrl + pathAndQuery);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Unlike Get, this throws when the status is not a success.
    /// </summary>
    protected async Task<byte[]> GetBytes(string pathAndQuery) => await web.GetByteArrayAsync(Server.BaseUrl + pathAndQuery);
}
