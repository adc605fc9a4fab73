/*
 * Reads the store page as the app would: its address comes from the address table, its content is
 * JSON fetched with the user's id and token in the query, and its pictures are fetched from the
 * addresses it names. The tests compare the page with the store items and the account's
 * membership, and check what is refused.
 */
using System.Text.Json;
using Network;

namespace LocalServer.Tests.Commerce;

public class StorePageTests : CommerceTestBase
{
    /// <summary>
    /// Fetches the page for a signed-in client and expects 200. The token is escaped because it may
    /// hold characters that mean something in a query. Extra text is appended as it is, so it must
    /// start with &amp; and be escaped by the caller.
    /// </summary>
    private async Task<JsonElement> Page(ApiClient child, string extra = "")
    {
        var (status, body) = await Get($"/appSell/?ifConvertibility=1&system=ANDROID&uid={child.Uid}&token={Uri.EscapeDataString(child.Token)}{extra}");
        Assert.Equal(200, status);
        return JsonDocument.Parse(body).RootElement;
    }

    [Fact]
    public async Task The_address_table_points_the_store_page_at_this_server()
    {
        var (_, body) = await Get("/appApi/urls?platform=android&version=1&intVersion=1");

        var url = JsonDocument.Parse(body).RootElement.GetProperty("PaymentUrl").GetString()!;

        Assert.Equal(Server.BaseUrl + "/appSell/", url);
        Assert.True(new Uri(url).IsLoopback);
    }

    [Fact]
    public async Task The_page_lists_the_items_with_pictures_prices_and_actions()
    {
        using var child = await SignedIn("device-a");
        // Buying the month item first makes it the one owned row, against which the unowned second
        // row is compared.
        await Settle((await WxOrder(child, Month)).Prepayid, child);

        var page = await Page(child, "&notice=" + Uri.EscapeDataString("购买成功"));

        var items = page.GetProperty("items").EnumerateArray().ToArray();
        Assert.Equal(Items.Select(i => i.Id), items.Select(i => i.GetProperty("id").GetInt32()));
        var month = items[0];
        Assert.Equal(("月度会员", "¥30", true), (month.GetProperty("name").GetString(), month.GetProperty("price").GetString(), month.GetProperty("owned").GetBoolean()));
        Assert.False(items[1].GetProperty("owned").GetBoolean());
        Assert.Equal("101", month.GetProperty("buy").GetProperty("args").GetProperty("itemid").GetString());
        Assert.Equal("2", month.GetProperty("buy").GetProperty("args").GetProperty("value").GetString());
        Assert.Equal("购买成功", page.GetProperty("notice").GetString());
        var membership = page.GetProperty("membership");
        Assert.Equal((1, 0, 1), (membership.GetProperty("vipState").GetInt32(), membership.GetProperty("yearSign").GetInt32(), membership.GetProperty("unitSign").GetInt32()));
        // With 2 for buying, each action has its own value, which is how they are told apart.
        foreach (var (action, value) in new[] { ("restore", "1"), ("redeem", "5"), ("back", "0"), ("ready", "99") })
            Assert.Equal(value, page.GetProperty(action).GetProperty("args").GetProperty("value").GetString());

        // The page gives a full address, while the helper takes a path on this server.
        var picture = await GetBytes(new Uri(month.GetProperty("picture").GetString()!).PathAndQuery);
        // These four bytes open the PNG signature, so the reply is a picture and not an error
        // text.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], picture[..4]);
    }

    [Fact]
    public async Task Without_the_redeem_entry_the_page_offers_none()
    {
        using var child = await SignedIn("device-a");

        var (_, body) = await Get($"/appSell/?ifConvertibility=0&system=ANDROID&uid={child.Uid}&token={Uri.EscapeDataString(child.Token)}");

        // The property is present but null; GetProperty would throw if it were left out.
        Assert.Equal(JsonValueKind.Null, JsonDocument.Parse(body).RootElement.GetProperty("redeem").ValueKind);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not-the-token")]
    public async Task A_page_for_a_token_the_server_does_not_take_is_refused(string token)
    {
        using var child = await SignedIn("device-a");

        var (status, body) = await Get($"/appSell/?ifConvertibility=1&system=ANDROID&uid={child.Uid}&token={token}");

        Assert.Equal(403, status);
        // The refusal must not carry the item list along in its body.
        Assert.DoesNotContain("月度会员", body);
    }

    /// <summary>
    /// Item 101 exists, so the last two cases are refused for their path and their extension, not
    /// for an unknown id.
    /// </summary>
    [Theory]
    [InlineData("/appSell/pictures/999.png")]
    [InlineData("/appSell/pictures/..%2F101.png")]
    [InlineData("/appSell/pictures/101.jpg")]
    public async Task Only_pictures_of_store_items_are_served(string path) => Assert.Equal(404, (await Get(path)).Status);
}
