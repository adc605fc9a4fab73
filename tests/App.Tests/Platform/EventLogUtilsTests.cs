/*
 * Sends events through EventLogUtils and reads them back from the sink's file, which has one JSON
 * object per line. The constructor restarts the sink for each test and Dispose stops it. The sink
 * is shared by the whole process, so the class belongs to a collection that does not run in
 * parallel with others.
 */
using System.Text.Json;
using Engine;
using Host;

namespace App.Tests.Platform;

[Collection(AnalyticsCollection.Name)]
public sealed class EventLogUtilsTests : PlatformTest
{
    // Events other tests sent before the sink started are theirs, not this test's.
    public EventLogUtilsTests()
    {
        Analytics.Stop();
        Analytics.Start(Application.persistentDataPath);
    }

    public override void Dispose()
    {
        Analytics.Stop();
        base.Dispose();
    }

    /// <summary>
    /// Clone makes each element independent of its JsonDocument, which is not kept.
    /// </summary>
    private static List<JsonElement> Lines() =>
        File.ReadAllLines(Analytics.FilePath!).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    private static Dictionary<string, string?> Attributes(JsonElement line) =>
        line.GetProperty("attributes").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString());

    [Fact]
    public void An_empty_table_makes_a_plain_event_unless_a_value_comes_with_it()
    {
        EventLogUtils.Event("jzyx001", new Dictionary<string, string>());
        EventLogUtils.Event("jzyx002", new Dictionary<string, string>(), 5);
        EventLogUtils.Event("jzyx003", "label");
        EventLogUtils.PageBegin("Map");
        EventLogUtils.PageEnd("Map");

        var lines = Lines();
        Assert.False(lines[0].TryGetProperty("attributes", out _));
        // With a value the empty table is written as an empty object; without one, as in the line
        // before, the property is missing.
        Assert.Empty(Attributes(lines[1]));
        Assert.Equal(5, lines[1].GetProperty("value").GetInt32());
        Assert.Equal("label", lines[2].GetProperty("label").GetString());
        Assert.Equal(["event", "event", "event", "pageBegin", "pageEnd"], lines.Select(l => l.GetProperty("kind").GetString()));
    }

    [Fact]
    public void EventLogInfo_before_any_record_sends_the_defaults()
    {
        EventLogUtils.EventLogInfo("tu0001", new LogInfo { courseNumber = "C12" });

        var line = Assert.Single(Lines());
        Assert.Equal(new Dictionary<string, string?>
        {
            ["courseNumber"] = "C12", ["userType"] = "0", ["userID"] = "", ["unittype"] = SystemInfo.deviceModel,
            ["gender"] = "-1", ["age"] = "0", ["city"] = "0",
        }, Attributes(line));
        // Comparing dictionaries ignores order, so the order of the keys is checked on its own.
        Assert.Equal(["courseNumber", "userType", "userID", "unittype", "gender", "age", "city"], Attributes(line).Keys);
        Assert.Contains(Logs.Messages(LogType.Log), m => m == "eventIdtu0001");
    }

    [Fact]
    public void EventLogInfo_carries_the_signed_in_profile_to_the_sink_only()
    {
        // The user id comes from PlayerPrefs and the rest from three JSON texts: vipState becomes
        // userType, and childGender becomes gender.
        PlayerPrefs.SetString("userID", "41");
        var user = LocalUserInfoHelper.Instance;
        user.SetUserAccountInfo("""{ "vipState": 2 }""");
        user.SetUserChild("""{ "childGender": 0, "childBirthday": "2016-01-01" }""");
        user.SetLoginUserInfo("""{ "city": "宁波" }""");

        EventLogUtils.EventLogInfo("wdyz009", new LogInfo { courseNumber = "C3" });

        var attributes = Attributes(Assert.Single(Lines()));
        Assert.Equal(("2", "41", "0", "宁波"), (attributes["userType"], attributes["userID"], attributes["gender"], attributes["city"]));
        // Worked out from today's date, so the expected age grows with the years.
        Assert.Equal(ChildAge.From("2016-01-01", DateTime.Today), attributes["age"]);
        // Only the age is sent on; the birthday itself must not show up in the log.
        Assert.DoesNotContain(AllLogText, l => l.Contains("2016-01-01"));
    }
}
