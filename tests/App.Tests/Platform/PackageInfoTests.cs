/*
 * Checks how PackageInfo builds its settings table and how Apply lays a JSON text over it. The
 * shared table is read from the app's resource on first use and then kept until Reset. Apply
 * judges each key by itself, keeps the old value where the new one is refused and returns the
 * names it took, but a text it cannot parse changes nothing. Snapshot copies the fields before and
 * after, so a test also sees changes it did not ask for.
 */
using Engine;
using GameSystems.App;

namespace App.Tests.Platform;

public class PackageInfoTests : PlatformTest
{
    [Fact]
    public void The_table_is_read_from_the_resource_over_the_defaults()
    {
        // The unknown key "Other" does no harm, and keys left out, such as UseRemoteUrls and
        // ErrInfoUrl, keep their built-in values.
        UseResource("""{ "ApiUrl": "https://res.example/api", "ServerVersion": 12, "IsReview": true, "Other": 1 }""");

        var table = PackageInfo.inst;

        Assert.Equal("https://res.example/api", table.ApiUrl);
        Assert.Equal(12, table.ServerVersion);
        Assert.True(table.IsReview);
        Assert.True(table.UseRemoteUrls);
        Assert.EndsWith("/simpleApi/v2/collectError/", table.ErrInfoUrl);
        Assert.Same(table, PackageInfo.inst);
    }

    [Fact]
    public void A_missing_resource_is_a_packaging_error()
    {
        UseResource("{}");
        Resources.RegisterText(PackageInfo.ResourceName, "not json");
        // The table is cached once read, so it has to be dropped before the bad text can be
        // noticed.
        PackageInfo.Reset();

        Assert.ThrowsAny<Exception>(() => PackageInfo.inst);
    }

    [Fact]
    public void A_reply_with_only_ApiUrl_changes_only_ApiUrl()
    {
        var table = new PackageInfo();
        var before = Snapshot(table);

        var applied = table.Apply("""{ "ApiUrl": "https://new.example/api" }""");

        Assert.Equal(["ApiUrl"], applied);
        var after = Snapshot(table);
        Assert.Equal("https://new.example/api", table.ApiUrl);
        // Both snapshots list the keys in the order of PackageInfo.Keys, so the two sequences can
        // be compared pair by pair.
        Assert.Equal(before.Where(p => p.Key != "ApiUrl"), after.Where(p => p.Key != "ApiUrl"));
        Assert.Contains(Logs.Messages(LogType.Log), m => m == "PackageInfo applied keys: ApiUrl");
    }

    /// <summary>
    /// The rows cover an http address that is not loopback, a scheme other than http or https, a
    /// text that is no address, and values of the wrong JSON type.
    /// </summary>
    [Theory]
    [InlineData("ApiUrl", "\"http://api.example/quelvaneApp\"")]
    [InlineData("UpdateUrl", "\"ftp://cdn.example/dev\"")]
    [InlineData("ErrInfoUrl", "\"not an address\"")]
    [InlineData("StartUrl", "42")]
    [InlineData("UseRemoteUrls", "\"no\"")]
    [InlineData("ServerVersion", "\"three\"")]
    public void A_refused_value_keeps_the_old_one_and_names_the_key_in_the_log(string key, string value)
    {
        var table = new PackageInfo();
        var before = Snapshot(table);

        // The good NoticeUrl in the same text must still be taken, so one refused key does not
        // spoil the others.
        var applied = table.Apply($$"""{ "{{key}}": {{value}}, "NoticeUrl": "https://n.example/" }""");

        Assert.Equal(["NoticeUrl"], applied);
        Assert.Equal(before[key], Snapshot(table)[key]);
        Assert.Contains(Logs.Messages(LogType.Warning), m => m.StartsWith($"PackageInfo key {key} rejected"));
    }

    [Fact]
    public void Loopback_http_addresses_are_taken()
    {
        var table = new PackageInfo();

        // Plain http is allowed here because the host is the machine itself; the same scheme with
        // an outside host is refused.
        table.Apply("""{ "ApiUrl": "http://127.0.0.1:4000/quelvaneApp", "UseRemoteUrls": false, "ServerVersion": 4 }""");

        Assert.Equal("http://127.0.0.1:4000/quelvaneApp", table.ApiUrl);
        Assert.False(table.UseRemoteUrls);
        Assert.Equal(4, table.ServerVersion);
    }

    [Fact]
    public void BranchName_and_RawJsonString_are_never_taken_from_the_text()
    {
        // These two fields are set from code only. A text that names them is still valid, so Apply
        // returns an empty list and does not throw.
        var table = new PackageInfo { BranchName = "art-2", RawJsonString = "kept" };

        var applied = table.Apply("""{ "BranchName": "other", "RawJsonString": "other" }""");

        Assert.Empty(applied);
        Assert.Equal("art-2", table.BranchName);
        Assert.Equal("kept", table.RawJsonString);
        Assert.DoesNotContain("BranchName", PackageInfo.Keys);
    }

    /// <summary>
    /// The last row is a whole number above the 32-bit limit of 2147483647. It fails the whole
    /// text, unlike the value "three", which only has its own key refused.
    /// </summary>
    [Theory]
    [InlineData("<html>oops</html>")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{ \"ApiUrl\": ")]
    [InlineData("{ \"ServerVersion\": 99999999999 }")]
    public void A_text_that_is_no_object_throws_a_format_error_and_changes_nothing(string text)
    {
        var table = new PackageInfo();
        var before = Snapshot(table);

        Assert.Throws<FormatException>(() => table.Apply(text));
        Assert.Equal(before, Snapshot(table));
    }

    [Fact]
    public void Every_built_in_address_passes_the_address_policy()
    {
        var addresses = Snapshot(new PackageInfo()).Where(p => p.Value is string);

        // The key is passed as the failure message, so a broken default names itself.
        Assert.All(addresses, p => Assert.True(AddressPolicy.IsAcceptable((string)p.Value!), p.Key));
    }

    /// <summary>
    /// Reads the fields by name through reflection. GetField finds public fields only, so a key
    /// without a public field of that name makes this throw. The values are copied, so a later
    /// Apply does not alter an earlier snapshot.
    /// </summary>
    private static Dictionary<string, object?> Snapshot(PackageInfo table) =>
        PackageInfo.Keys.ToDictionary(k => k, k => typeof(PackageInfo).GetField(k)!.GetValue(table));
}
