/*
 * Feeds damaged JSON replies to the code that reads them: the address table, the store page and
 * the user records. Each fuzz test gives Fuzzing.Run its samples, a lambda that reads one case,
 * and a predicate naming the exceptions that count as a proper refusal. The engine host is made
 * before the run and shared by its cases, while the objects under test are made anew for each. A
 * separate theory pins down which cards the store page draws for items of odd shape.
 */
using Engine;
using GameSystems.App;
using Xunit.Abstractions;

namespace Fuzz.Tests;

// Some replies are JSON: the address table the app refreshes at launch (an unreadable one is a
// FormatException, asked again), the user records the scripts hand over (JsonUtility refuses text that
// is no record with an ArgumentException, a number too large for its field with an OverflowException),
// and the store's page model (text that is no JSON object shows the error page; any object is drawn).
public sealed class ServerJsonFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void A_damaged_address_table_reply_is_applied_key_by_key_or_refused()
    {
        byte[][] samples =
        [
            """{"UseRemoteUrls": true, "IsReview": false, "ServerVersion": 3, "ApiUrl": "https://api.example/quelvaneApp", "UpdateUrl": "http://127.0.0.1:5000/content"}"""u8.ToArray(),
            """{"StartUrl": "https://api.example/urls", "NoticeUrl": "https://api.example/notice/", "unknown": [1, 2]}"""u8.ToArray(),
        ];
        using var host = new HeadlessHost(new HostOptions { ConsoleLog = false });
        // GetString turns broken UTF-8 into U+FFFD instead of throwing, so byte damage reaches
        // Apply as text. A reply for which Apply returns nothing counts as false, not as an error.
        Fuzzing.Run("address table", samples, text: true,
            bytes => new PackageInfo().Apply(System.Text.Encoding.UTF8.GetString(bytes)).Count > 0, e => e is FormatException, output);
    }

    [Fact]
    public void A_damaged_store_page_model_is_drawn_or_shows_the_error_page()
    {
        byte[][] samples =
        [
            """
            {"title": "会员商店", "system": "android", "notice": "新年快乐",
             "membership": {"vipState": 1, "yearSign": 0, "unitSign": 0, "endTime": 1767225600000},
             "items": [
              {"id": 1, "name": "月卡", "description": "三十天", "price": "¥30", "picture": "http://127.0.0.1:9/appSell/pictures/1.png", "owned": false,
               "buy": {"path": "buy", "args": {"itemid": "1"}}},
              {"id": 2, "name": "年卡", "description": "一年", "price": "¥198", "picture": "http://127.0.0.1:9/appSell/pictures/2.png", "owned": true,
               "buy": {"path": "buy", "args": {"itemid": "2"}}}
             ],
             "restore": {"path": "restore", "args": {}}, "redeem": {"path": "redeem", "args": {"code": ""}},
             "back": {"path": "back", "args": {}}, "ready": {"path": "ready", "args": {}}}
            """u8.ToArray(),
        ];
        using var host = new HeadlessHost(new HostOptions { ConsoleLog = false });
        Fuzzing.Run("store page", samples, text: true, bytes =>
        {
            // As the web view reads it: the reply as text first.
            using var document = System.Text.Json.JsonDocument.Parse(System.Text.Encoding.UTF8.GetString(bytes));
            // Valid JSON such as [] or 1 leaves here, before Build. The predicate accepts
            // JsonException alone, so another kind of exception out of Build is no accepted
            // refusal.
            if (document.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) return false;
            // The page is disposed in each case because the host outlives them all; the callback
            // does nothing, as the test only builds.
            var (page, _) = Host.StorePageLayout.Build(document.RootElement, 1920, 1080, _ => { });
            page.Dispose();
            return true;
        }, e => e is System.Text.Json.JsonException, output);
    }

    /// <summary>
    /// The expected names show the rule: a numeric id of 2 gives item2, while true, the text "7", a
    /// bare 1 and null each still give a card, named plain item.
    /// </summary>
    [Theory]
    [InlineData("""{"items": [{"id": true, "name": "月卡"}]}""", "item")]
    [InlineData("""{"items": [{"id": "7", "owned": true}]}""", "item")]
    [InlineData("""{"items": [1]}""", "item")]
    [InlineData("""{"items": [null, {"id": 2}]}""", "item,item2")]
    public void Store_page_items_of_another_shape_are_drawn_with_what_they_have(string model, string cards)
    {
        using var host = new HeadlessHost(new HostOptions { ConsoleLog = false });
        using var document = System.Text.Json.JsonDocument.Parse(model);
        var (page, _) = Host.StorePageLayout.Build(document.RootElement, 1920, 1080, _ => { });
        // Compares names in order, so a missing, extra or misplaced card fails; children whose
        // names do not start with item are ignored.
        Assert.Equal(cards.Split(','), page.Children.Select(c => c.Name).Where(n => n.StartsWith("item")));
        page.Dispose();
    }

    [Fact]
    public void A_damaged_user_record_fills_what_it_can_or_is_refused()
    {
        byte[][] samples =
        [
            """{"result": "SUCCESS", "grade": 3, "goldCoin": 1200, "vipState": 1, "endTime": 1767225600000, "bgId": 2}"""u8.ToArray(),
            """{"childNickname": "小明", "childGender": 1, "childBirthday": "2019-05-01", "list": [{"id": 1}, {"id": 2}]}"""u8.ToArray(),
        ];
        using var host = new HeadlessHost(new HostOptions { ConsoleLog = false });
        Fuzzing.Run("user record", samples, text: true, bytes =>
        {
            var json = System.Text.Encoding.UTF8.GetString(bytes);
            // Both records read the same text, whichever of them the sample suits. An exception
            // here leaves the lambda, so UserChild is tried only on text that UserAccountInfo
            // accepted.
            _ = new LocalUserInfoHelper.UserAccountInfo(json);
            _ = new LocalUserInfoHelper.UserChild(json);
            return true;
        }, e => e is ArgumentException or OverflowException, output);
    }
}
