/*
 * Checks which object a screen point picks and who hears the click. Children are kept sorted by
 * SortingOrder and, among equals, by insertion; drawing runs forward through that list, so the
 * last one is on top and is picked first. The boxes overlap at the origin, which leaves order as
 * the only thing that decides a hit at (50, 50).
 */
namespace Gui.Tests;

public sealed class PickOrderTests : GuiFixture
{
    private static GGraph Box(string name, int sortingOrder = 0)
    {
        var g = new GGraph { Name = name, Shape = GraphShape.Rect, SortingOrder = sortingOrder };
        g.SetSize(100, 100);
        return g;
    }

    [Fact]
    public void Higher_sorting_order_is_picked_and_drawn_last_whatever_the_insertion()
    {
        // The boxes are added in the reverse of the expected order, so insertion alone would give
        // the wrong result.
        var dialog = Box("dialog", 300);
        var panel = Box("panel", 10);
        var plain = Box("plain");
        Root.AddChild(dialog);
        Root.AddChild(panel);
        Root.AddChild(plain);

        Assert.Equal(["plain", "panel", "dialog"], Root.Children.Select(c => c.Name));
        Assert.Same(dialog, Root.HitTestScreen(50, 50));
    }

    [Fact]
    public void Equal_orders_keep_insertion_order_and_changing_an_order_resorts()
    {
        var first = Box("first", 300);
        var second = Box("second", 300);
        Root.AddChild(first);
        Root.AddChild(second);
        Assert.Same(second, Root.HitTestScreen(50, 50));

        // A change of order must re-sort at once, with no new AddChild. Going back to 300 puts the
        // box below "second" again, as it was added earlier.
        first.SortingOrder = 999;
        Assert.Same(first, Root.HitTestScreen(50, 50));

        first.SortingOrder = 300;
        Assert.Same(second, Root.HitTestScreen(50, 50)); // back among equals, by insertion
    }

    [Fact]
    public void Hidden_disabled_and_disposed_objects_are_not_picked()
    {
        var below = Box("below");
        var above = Box("above", 1);
        Root.AddChild(below);
        Root.AddChild(above);

        above.Visible = false;
        Assert.Same(below, Root.HitTestScreen(50, 50));
        above.Visible = true;
        // The holder sorts above both boxes, but being disabled it also shuts out its enabled
        // child, so the hit falls through to "above".
        var holder = new GComponent { Enabled = false, SortingOrder = 5 };
        holder.SetSize(100, 100);
        holder.AddChild(Box("inside"));
        Root.AddChild(holder);
        Assert.Same(above, Root.HitTestScreen(50, 50));
        above.Dispose();
        Assert.Same(below, Root.HitTestScreen(50, 50));
    }

    [Fact]
    public void A_click_goes_only_to_the_topmost_and_needs_press_and_release_on_it()
    {
        var below = Box("below");
        var above = Box("above", 1);
        var other = Box("other");
        other.SetXY(500, 0);
        Root.AddChild(below);
        Root.AddChild(above);
        Root.AddChild(other);
        var clicks = new List<string>();
        below.OnClick.Add(() => clicks.Add("below"));
        above.OnClick.Add(() => clicks.Add("above"));
        other.OnClick.Add(() => clicks.Add("other"));

        Click(50, 50);
        // The press is on "above" and the release at x 550 is over "other", which spans 500 to
        // 600. Neither gets a click, so the only entry comes from the full click before.
        Root.ProcessPointer(50, 50, true);
        Root.ProcessPointer(550, 50, false); // dragged off: no click

        Assert.Equal(["above"], clicks);
    }

    [Fact]
    public void Clicks_bubble_from_the_hit_child_to_its_ancestors()
    {
        var outer = new GComponent { Name = "outer" };
        outer.SetSize(200, 200);
        var inner = Box("inner");
        outer.AddChild(inner);
        Root.AddChild(outer);
        var clicks = new List<string>();
        inner.OnClick.Add(() => clicks.Add("inner"));
        // Initiator stays the child that was hit, even when the handler of an ancestor runs.
        outer.OnClick.Add(c => clicks.Add("outer from " + c.Initiator.Name));

        Click(50, 50);

        Assert.Equal(["inner", "outer from inner"], clicks);
    }
}
