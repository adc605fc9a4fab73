/*
 * Pins down how StoreAddress builds the store page's address, writes it to the log and recognises
 * the store's own documents. Build refuses a base address by returning null, and otherwise appends
 * the query fields in a fixed order with their values escaped. ForLog gives the same address with
 * an empty token field, and SameOrigin compares a document's address with the store's. The methods
 * are called directly on plain strings, so no facade or host is needed.
 */
using Store;

namespace App.Tests.Store;

// The store page's address: each query value encoded on its own, only over https or loopback, and
// its log form without the token's value.
public class StoreAddressTests
{
    /// <summary>
    /// The rows cover https and the three loopback forms. A value that holds &amp; or = must not
    /// open a new field: the uid 4&amp;token=x becomes 4%26token%3Dx. The explicit :80 stays in the
    /// result, so the base address is kept as written. A notice that is null or empty is left out
    /// entirely, while the other fields are written even when empty.
    /// </summary>
    [Theory]
    // base, redeem, system, uid, token, notice, expected address
    [InlineData("https://pay.example/appSell/", "1", "ANDROID", "41", "tok", "",
        "https://pay.example/appSell/?ifConvertibility=1&system=ANDROID&uid=41&token=tok")]
    [InlineData("http://127.0.0.1:5057/appSell/", "0", "ANDROID", "41", "a+b/c=", "购买成功",
        "http://127.0.0.1:5057/appSell/?ifConvertibility=0&system=ANDROID&uid=41&token=a%2Bb%2Fc%3D&notice=%E8%B4%AD%E4%B9%B0%E6%88%90%E5%8A%9F")]
    [InlineData("http://localhost:80/appSell/", "0", "ANDROID", "4&token=x", "t&uid=9", "a&b#c",
        "http://localhost:80/appSell/?ifConvertibility=0&system=ANDROID&uid=4%26token%3Dx&token=t%26uid%3D9&notice=a%26b%23c")]
    [InlineData("http://[::1]:8080/s", "0", "", "", "", null, "http://[::1]:8080/s?ifConvertibility=0&system=&uid=&token=")]
    public void Every_value_is_encoded_on_its_own(string paymentUrl, string redeem, string system, string uid, string token, string? notice, string expected)
    {
        var address = StoreAddress.Build(paymentUrl, redeem, system, uid, token, notice);

        Assert.Equal(expected, address);
        // Parsing the address back shows that the values survive the round trip; an unescaped + in
        // the token, for example, would come back as a space.
        var query = System.Web.HttpUtility.ParseQueryString(new Uri(address!).Query);
        Assert.Equal(token, query["token"]);
        Assert.Equal(uid, query["uid"]);
        Assert.Equal(string.IsNullOrEmpty(notice) ? null : notice, query["notice"]);
    }

    [Theory]
    [InlineData("http://pay.example/appSell/")]
    [InlineData("http://192.168.1.20/appSell/")]
    [InlineData("ftp://pay.example/appSell/")]
    [InlineData("file:///tmp/appSell")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    [InlineData(null)]
    public void No_address_is_built_over_plain_http_to_the_network_or_another_scheme(string? paymentUrl) =>
        Assert.Null(StoreAddress.Build(paymentUrl, "0", "ANDROID", "41", "secret-token", "x"));

    [Theory]
    [InlineData(null)]
    [InlineData("兑换成功")]
    public void The_logged_form_keeps_the_field_and_leaves_the_token_out(string? notice)
    {
        const string token = "secret-token-123";
        // ForLog has no token parameter; it writes the field's name with nothing after it, so a
        // log reader still sees the address's full shape.
        var logged = StoreAddress.ForLog("https://pay.example/appSell/", "1", "ANDROID", "41", notice)!;

        Assert.DoesNotContain(token, logged, StringComparison.Ordinal);
        Assert.Contains(notice is null ? "&token=" : "&token=&notice=", logged, StringComparison.Ordinal);
        Assert.EndsWith(notice is null ? "&token=" : "&notice=" + Uri.EscapeDataString(notice), logged, StringComparison.Ordinal);
    }

    /// <summary>
    /// Path and query play no part in the comparison. Port 5058 against 5057 or https against http
    /// is enough to differ, and hosts are compared as written, so localhost does not match
    /// 127.0.0.1. A missing document counts as foreign.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5057/appSell/?uid=1", "http://127.0.0.1:5057/appSell/", true)]
    [InlineData("http://127.0.0.1:5057/other", "http://127.0.0.1:5057/appSell/", true)]
    [InlineData("http://127.0.0.1:5058/appSell/", "http://127.0.0.1:5057/appSell/", false)]
    [InlineData("https://127.0.0.1:5057/appSell/", "http://127.0.0.1:5057/appSell/", false)]
    [InlineData("http://localhost:5057/appSell/", "http://127.0.0.1:5057/appSell/", false)]
    [InlineData(null, "http://127.0.0.1:5057/appSell/", false)]
    public void A_document_is_the_stores_only_on_its_scheme_host_and_port(string? document, string paymentUrl, bool same) =>
        Assert.Equal(same, StoreAddress.SameOrigin(document, paymentUrl));
}
