/*
 * Checks that analytics events reach a file of JSON lines under Application.persistentDataPath.
 * Events sent before the "InitAnalytics" call are held, that call writes them, and later ones are
 * appended after them. Lines reads the file back for the tests.
 */
using System.Text.Json;
using Engine;

namespace Host.Tests;

public sealed class AnalyticsTests : HostTest
{
    /// <summary>
    /// Parses each line on its own, so a broken line fails the test. Clone frees the element from
    /// the lifetime of its JsonDocument.
    /// </summary>
    private List<JsonElement> Lines() =>
        File.ReadAllLines(Path.Combine(Application.persistentDataPath, Analytics.FileName)).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Events_before_the_start_are_held_and_written_in_order_at_the_start()
    {
        Analytics.Event("wdyz001");
        Analytics.PageBegin("Galaxy");
        Assert.False(File.Exists(Path.Combine(Application.persistentDataPath, Analytics.FileName)));

        Activity.Call("InitAnalytics");
        Analytics.Event("mmsc002", "open");
        Analytics.PageEnd("Galaxy");

        var lines = Lines();
        Assert.Equal(["wdyz001", "Galaxy", "mmsc002", "Galaxy"], lines.Select(l => l.GetProperty("id").GetString()));
        Assert.Equal(["event", "pageBegin", "event", "pageEnd"], lines.Select(l => l.GetProperty("kind").GetString()));
        Assert.Equal("open", lines[2].GetProperty("label").GetString());
    }

    [Fact]
    public void Attributes_and_values_are_written_as_given()
    {
        Activity.Call("InitAnalytics");

        Analytics.Event("jzyx010", new Dictionary<string, string> { ["userType"] = "2", ["城市"] = "杭州" }, 5);
        Analytics.Event("jzyx011", new Dictionary<string, string>());

        var lines = Lines();
        Assert.Equal("2", lines[0].GetProperty("attributes").GetProperty("userType").GetString());
        Assert.Equal("杭州", lines[0].GetProperty("attributes").GetProperty("城市").GetString());
        Assert.Equal(5, lines[0].GetProperty("value").GetInt32());
        // An empty dictionary still writes an empty attributes object, while a value that was not
        // given leaves no property at all.
        Assert.Empty(lines[1].GetProperty("attributes").EnumerateObject());
        Assert.False(lines[1].TryGetProperty("value", out _));
    }

    [Fact]
    public void An_event_that_cannot_be_written_is_reported_and_never_thrown_at_the_app()
    {
        // A folder where the file should be: every append fails.
        Directory.CreateDirectory(Path.Combine(Application.persistentDataPath, Analytics.FileName));
        Analytics.Event("wdyz001");
        using var log = new LogCapture();

        Activity.Call("InitAnalytics");
        Analytics.Event("mmsc002", "open");

        // One warning comes from the held event written at the start and one from the event after
        // it, so a failed write does not stop later attempts.
        Assert.Equal(2, log.Messages(LogType.Warning).Count(m => m.StartsWith("Analytics", StringComparison.Ordinal)));
    }
}
