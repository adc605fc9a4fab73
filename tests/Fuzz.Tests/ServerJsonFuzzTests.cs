using Engine;
using GameSystems.App;
using Xunit.Abstractions;

namespace Fuzz.Tests;

// Some replies are JSON: the address table the app refreshes at launch (an unreadable one is a
// FormatException, asked again) and the user records the scripts hand over (JsonUtility refuses text that
// is no record with an ArgumentException, a number too large for its field with an OverflowException).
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
        Fuzzing.Run("address table", samples, text: true,
            bytes => new PackageInfo().Apply(System.Text.Encoding.UTF8.GetString(bytes)).Count > 0, e => e is FormatException, output);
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
            _ = new LocalUserInfoHelper.UserAccountInfo(json);
            _ = new LocalUserInfoHelper.UserChild(json);
            return true;
        }, e => e is ArgumentException or OverflowException, output);
    }
}
