/*
 * Checks how CanvasHelper moves a canvas's content under a safe area child and fits that child to
 * the screen. The helpers share static screen state, so it is reset before and after each test. A
 * test builds a canvas, adds the helper, activates it and changes the host's safe area; after a
 * step of the host it reads the anchors as fractions of the 1920 by 1080 screen.
 */
using Engine;

namespace App.Tests.UI;

public sealed class CanvasHelperTests : IDisposable
{
    private readonly HeadlessHost host = new(new HostOptions { ScreenWidth = 1920, ScreenHeight = 1080, ConsoleLog = false });
    private readonly LogCapture logs = new();

    public CanvasHelperTests() => CanvasHelper.ResetScreenState();

    public void Dispose()
    {
        logs.Dispose();
        CanvasHelper.ResetScreenState();
        host.Dispose();
    }

    /// <summary>
    /// Returned inactive, so that the children and the helper are in place before activation sets
    /// the helper going.
    /// </summary>
    private static GameObject Canvas(string name, params string[] children)
    {
        var canvas = new GameObject(name);
        canvas.SetActive(false);
        foreach (var child in children) new GameObject(child).transform.SetParent(canvas.transform, false);
        return canvas;
    }

    [Fact]
    public void The_content_moves_under_safe_area_in_its_own_order()
    {
        var canvas = Canvas("canvas", "back", "middle", "front");
        var helper = canvas.AddComponent<CanvasHelper>();
        canvas.SetActive(true);

        Assert.Equal(1, canvas.transform.childCount);
        var area = helper.SafeArea!;
        Assert.Equal("SafeArea", area.gameObject.name);
        Assert.Equal(["back", "middle", "front"], Enumerable.Range(0, area.childCount).Select(i => area.GetChild(i).gameObject.name));
    }

    [Fact]
    public void A_notch_on_one_side_insets_both_sides()
    {
        // The area starts at x 80 and reaches the right edge at 1920. The larger inset applies to
        // both sides: 80 / 1920 = 0.0417 on the left and 1 - 0.0417 = 0.9583 on the right.
        // Vertically there is no inset, so the anchors stay at 0 and 1.
        host.SetSafeArea(new Engine.Rect(80, 0, 1840, 1080));
        var helper = Canvas("canvas").AddComponent<CanvasHelper>();
        helper.gameObject.SetActive(true);

        host.Step();

        Assert.Equal(0.0417f, helper.AnchorMin.x, 4);
        Assert.Equal(0.9583f, helper.AnchorMax.x, 4);
        Assert.Equal((0f, 1f), (helper.AnchorMin.y, helper.AnchorMax.y));
        Assert.Contains(logs.Messages(LogType.Log), m => m.StartsWith("ApplySafeArea:\n Screen.orientation: ") && m.Contains("\n anchorMin: "));
    }

    [Fact]
    public void A_safe_area_change_refits_every_helper_in_creation_order()
    {
        var first = Canvas("first").AddComponent<CanvasHelper>();
        first.gameObject.SetActive(true);
        var second = Canvas("second").AddComponent<CanvasHelper>();
        second.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(0, first.AnchorMin.x);

        host.SetSafeArea(new Engine.Rect(0, 0, 1800, 1080)); // turned: the notch is on the right now
        host.Step();

        // The right inset is 1920 - 1800 = 120, and it is mirrored to the left as 120 / 1920 =
        // 0.0625.
        Assert.Equal(120 / 1920f, first.AnchorMin.x, 4);
        Assert.Equal(120 / 1920f, second.AnchorMin.x, 4);

        Engine.Object.Destroy(first.gameObject);
        // Lets the destruction take effect before the safe area changes again, so that the first
        // helper cannot be the one to notice it.
        host.Step();
        host.SetSafeArea(null);
        host.Step(); // the second helper now watches the screen
        Assert.Equal(0, second.AnchorMin.x);
    }
}
