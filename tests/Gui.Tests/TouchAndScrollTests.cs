/*
 * Checks touch capture, wheel and drag scrolling, list pooling, text variables, rich text,
 * transitions, coordinates and sound volume. ShowMain builds a page from the XML below and adds it
 * to Root, and tests then feed it through Root.ProcessPointer, Root.Update or Root.Render. Two
 * tests go through a HeadlessHost instead, where input is queued on host.Input and takes effect in
 * Step. Positions are in the 1920x1080 design size, except in the coordinate test, which sets a
 * smaller screen.
 */
using Engine;
using Engine.EventSystems;
using Engine.Gestures;

namespace Gui.Tests;

public sealed class TouchAndScrollTests : GuiFixture
{
    /// <summary>
    /// Declares the two components by name; ShowMain supplies their bodies as Main.xml and
    /// Item.xml, so the names here and there must agree.
    /// </summary>
    private const string Description = """
        <package name="Shop">
          <component name="Main"/>
          <component name="Item"/>
        </package>
        """;

    // A panel on the left holding a list of ten 100-unit items in a 500-unit view; nothing else takes touches.
    private const string Main = """
        <component size="1920,1080" opaque="false">
          <displayList>
            <graph name="panel" xy="100,100" size="500,700" type="rect" fill="#FFF8EC"/>
            <list name="list" xy="150,150" size="400,500" defaultItem="Item" scroll="vertical" scrollStep="100"/>
            <text name="radius" xy="150,700" size="400,60" text="半径 {variable=0} km" vars="true"/>
            <richtext name="offer" xy="150,760" size="400,60" text="[color=#FF0000][size=48]8[/size][/color] [b]折[/b]"/>
          </displayList>
          <transition name="slide">
            <item target="panel" type="xy" time="0" duration="1" from="100,100" to="300,100"/>
            <item target="radius" type="alpha" time="1" duration="1" from="1" to="0"/>
          </transition>
        </component>
        """;

    /// <summary>
    /// The face is 90 high in a 100 high item, which leaves a strip of 10 units between faces in
    /// the list.
    /// </summary>
    private const string Item = """
        <component size="400,100" extension="button">
          <displayList>
            <graph name="face" size="400,90" type="rect" fill="#3080F0"/>
            <text name="title" size="400,90"/>
          </displayList>
        </component>
        """;

    /// <summary>
    /// Builds the page with a filled list. The renderer is set before NumItems, so the ten items
    /// get the texts "item 0" to "item 9" that later checks compare.
    /// </summary>
    private GComponent ShowMain()
    {
        AddPackage("Shop", ("package.xml", Description), ("Main.xml", Main), ("Item.xml", Item));
        var main = (GComponent)UIPackage.CreateObject("Shop", "Main")!;
        Root.AddChild(main);
        var list = main.GetChild("list")!.AsList!;
        list.ItemRenderer = (i, item) => item.Text = $"item {i}";
        list.NumItems = 10;
        return main;
    }

    /// <summary>
    /// The screen has the design size, so pointer pixels equal stage units in the tests that use
    /// this host.
    /// </summary>
    private static HeadlessHost Host() =>
        new(new HostOptions { ScreenWidth = 1920, ScreenHeight = 1080, FrameStep = 0.02, ConsoleLog = false });

    [Fact]
    public void A_click_pressed_and_released_inside_one_frame_counts()
    {
        using var host = Host();
        _ = Stage.Instance;
        var list = ShowMain().GetChild("list")!.AsList!;
        var clicks = new List<string>();
        list.OnClickItem.Add(c => clicks.Add(((GObject)c.Data!).Text));
        host.Step();
        // Item 0 covers y 150 to 250, so the pointer lands on it. Move, press and release are all
        // queued before the next Step, which puts a whole click into one frame.
        host.Input.MovePointer(200, 170);
        host.Input.PressButton();
        host.Input.ReleaseButton();
        host.Step(2);
        Assert.Equal(["item 0"], clicks);
    }

    [Fact]
    public void A_captured_touch_follows_a_drag_that_leaves_the_element()
    {
        var panel = ShowMain().GetChild("panel")!;
        var seen = new List<string>();
        panel.OnTouchBegin.Add(c =>
        {
            seen.Add($"begin {c.InputEvent!.X}");
            // Capturing inside the begin handler is what makes the later moves arrive, since x 900
            // and 1500 lie outside the panel, which ends at 600.
            c.CaptureTouch();
        });
        panel.OnTouchMove.Add(c => seen.Add($"move {c.InputEvent!.X}"));
        panel.OnTouchEnd.Add(c => seen.Add($"end {c.InputEvent!.X}"));

        Root.ProcessPointer(120, 120, true);
        Root.ProcessPointer(900, 120, true);
        Root.ProcessPointer(1500, 900, true);
        Root.ProcessPointer(1500, 900, false);
        Assert.Equal(["begin 120", "move 900", "move 1500", "end 1500"], seen);

        // Without a capture the element hears only what happens over it.
        var other = new GGraph { Name = "other" };
        other.SetXY(1000, 100);
        other.SetSize(200, 200);
        Root.AddChild(other);
        var otherSeen = new List<string>();
        other.OnTouchBegin.Add(() => otherSeen.Add("begin"));
        other.OnTouchMove.Add(() => otherSeen.Add("move"));
        other.OnTouchEnd.Add(() => otherSeen.Add("end"));
        Root.ProcessPointer(1100, 150, true);
        // The press at 1100 was on the element, which covers 1000 to 1200, but the move and the
        // release happen off it and are not heard.
        Root.ProcessPointer(1500, 900, true);
        Root.ProcessPointer(1500, 900, false);
        Assert.Equal(["begin"], otherSeen);
        // A monitor asked for from code works like a capture.
        Root.ProcessPointer(1100, 150, true);
        // The monitor is added after the press and before the move, so this touch adds "begin",
        // "move" and "end" to the first "begin".
        Root.AddTouchMonitor(other);
        Root.ProcessPointer(1500, 900, true);
        Root.ProcessPointer(1500, 900, false);
        Assert.Equal(["begin", "begin", "move", "end"], otherSeen);
    }

    [Fact]
    public void A_panel_above_the_scene_keeps_its_touches_from_the_scene()
    {
        using var host = Host();
        _ = Stage.Instance;
        ShowMain();
        // Both components must exist before the frames below: one answers whether the pointer is
        // over the GUI, the other records drags.
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        var gestures = new GameObject("gestures").AddComponent<TouchGesture>();
        var drags = new List<bool>();
        gestures.On_Drag += g => drags.Add(g.isOverGui);
        host.Step();

        // On the panel (its top-left corner area) and on the open scene to its right.
        host.Input.MovePointer(110, 110);
        host.Step();
        Assert.True(events.IsPointerOverGameObject());
        Assert.True(Stage.isTouchOnUI);
        host.Input.MovePointer(1200, 500);
        host.Step();
        Assert.False(events.IsPointerOverGameObject());
        Assert.False(Stage.isTouchOnUI);

        // A drag that begins on the panel stays on the UI even after it leaves it.
        var panel = GRoot.Instance.GetChildAt(0).AsCom!.GetChild("panel")!;
        // Without this capture the touch would not belong to the panel once the pointer is at
        // 1200, right of its edge at 600.
        panel.OnTouchBegin.Add(c => c.CaptureTouch());
        host.Input.MovePointer(110, 110);
        host.Input.PressButton();
        host.Step();
        host.Input.MovePointer(1200, 500);
        host.Step();
        Assert.True(Stage.isTouchOnUI);
        host.Input.ReleaseButton();
        host.Step(2);
        Assert.False(Stage.isTouchOnUI);
        // One drag is reported, with isOverGui false, although Stage.isTouchOnUI was true during
        // the same hold; the two flags are not interchangeable.
        Assert.Equal([false], drags);
    }

    /// <summary>
    /// One notch moves scrollStep, 100 units, and the position stays within 0 to 500: -2 then 1
    /// gives 200 and then 100, 1 at the start stays at 0, and -9 asks for 900 and stops at 500.
    /// </summary>
    [Theory]
    // wheel notches (positive toward the start), the list position after them
    [InlineData(new[] { -1f }, 100f)]
    [InlineData(new[] { -2f, 1f }, 100f)]
    [InlineData(new[] { 1f }, 0f)]
    [InlineData(new[] { -9f }, 500f)]
    public void TheWheelScrollsTheListUnderThePointer(float[] notches, float expected)
    {
        var list = ShowMain().GetChild("list")!.AsList!;
        foreach (var n in notches) Root.ProcessPointer(300, 300, false, n);
        Assert.Equal(expected, list.ScrollPane!.PosY);
        // 10 items of 100 in a view of 500.
        Assert.Equal(500, list.ScrollPane.MaxPosY);
        // Item 0 covers 0 to 100 of the content, so it is out of view once the position reaches
        // 100. Item 9 covers 900 to 1000 and comes into view here at position 500.
        Assert.Equal(expected < 100, list.IsChildInView(list.GetChildAt(0)));
        Assert.Equal(expected >= 500, list.IsChildInView(list.GetChildAt(9)));
        // The wheel over the scene beside it scrolls nothing.
        Root.ProcessPointer(1500, 300, false, -1);
        Assert.Equal(expected, list.ScrollPane.PosY);
    }

    [Fact]
    public void Dragging_the_list_scrolls_it_and_is_no_click()
    {
        var list = ShowMain().GetChild("list")!.AsList!;
        var clicks = 0;
        list.OnClickItem.Add(() => clicks++);

        // The press lands on item 4, 450 units down the view, so without the drag this touch could
        // have counted as a click on an item.
        Root.ProcessPointer(300, 600, true);
        Root.ProcessPointer(300, 590, true); // under the 20 pixels that start a drag
        Assert.Equal(0, list.ScrollPane!.PosY);
        Root.ProcessPointer(300, 400, true);
        // The distance is counted from the press, not from where the drag threshold was passed:
        // 600 - 400 = 200.
        Assert.Equal(200, list.ScrollPane.PosY);
        Assert.True(list.ScrollPane.IsDragged);
        // Off the list and far up: the drag still follows, up to the end.
        Root.ProcessPointer(1500, -800, true);
        // The pointer is 1400 units above the press, but the position stops at the 500 maximum.
        Assert.Equal(500, list.ScrollPane.PosY);
        Root.ProcessPointer(1500, -800, false);
        Assert.Equal(0, clicks);
        Assert.False(list.ScrollPane.IsDragged);

        // The items moved with the content: the pixel at y 160 now shows item 5.
        Click(300, 160);
        // Screen y 160 is 10 units into the view, and with 500 scrolled away that is content y
        // 510, inside item 5.
        Assert.Equal(1, clicks);
        Assert.Equal("item 5", ((GButton)Root.HitTestScreen(300, 160)!.Parent!).Text);
    }

    [Fact]
    public void List_items_go_back_to_the_pool_and_are_reused()
    {
        var list = ShowMain().GetChild("list")!.AsList!;
        // Copied to an array because Children changes below, while the checks need the ten objects
        // the list began with.
        var first = list.Children.ToArray();
        list.NumItems = 3;
        Assert.Equal(7, list.PoolCount);
        list.NumItems = 10;
        Assert.Equal(0, list.PoolCount);
        // Compared as sets: the same objects must come back, but their order after a trip through
        // the pool is not checked.
        Assert.Equal(first.Select(o => o).ToHashSet(), list.Children.ToHashSet());
        Assert.All(list.Children, c => Assert.False(c.IsDisposed));
        list.RemoveChildrenToPool();
        Assert.Equal(10, list.PoolCount);
        Assert.Same(first[9], list.AddItemFromPool());
        // By now one item is back in the list and nine are in the pool; disposing the list must
        // reach both groups.
        list.Dispose();
        Assert.All(first, c => Assert.True(c.IsDisposed));
    }

    [Fact]
    public void Text_variables_show_once_flushed()
    {
        var text = ShowMain().GetChild("radius")!.AsTextField!;
        Assert.Equal("半径 0 km", text.TextShown);
        text.SetVar("variable", "6371");
        // SetVar alone leaves the shown text as it was; FlushVars applies the value. Text keeps
        // the template, so the placeholder can be filled again later.
        Assert.Equal("半径 0 km", text.TextShown);
        text.FlushVars();
        Assert.Equal("半径 6371 km", text.TextShown);
        Assert.Equal("半径 {variable=0} km", text.Text);

        // Braces are plain characters until a variable is set. After that {b=2}, which was given
        // no value, falls back to its default 2.
        var plain = new GTextField { Text = "{a}+{b=2}={c}" };
        Assert.Equal("{a}+{b=2}={c}", plain.TextShown);
        plain.SetVar("a", "1").SetVar("c", "3").FlushVars();
        Assert.Equal("1+2=3", plain.TextShown);
    }

    /// <summary>
    /// Spans are written as text|colour|size|bold, with - for a value that is not set. Tags may
    /// overlap: in the third case [/b] ends the bold while the colour goes on over "c". Unknown
    /// tags, a closing tag without an opening one and a colour name stay in the text as typed.
    /// </summary>
    [Theory]
    [InlineData("[color=#FF0000]红[/color]色", "红|#FF0000FF|-|False;色|-|-|False")]
    [InlineData("[size=48][b]8[/b][/size] 折", "8|-|48|True; 折|-|-|False")]
    [InlineData("[b]a[color=#00FF00]b[/b]c[/color]", "a|-|-|True;b|#00FF00FF|-|True;c|#00FF00FF|-|False")]
    [InlineData("[i]x[/i] [/b] [color=red]y", "[i]x[/i] [/b] [color=red]y|-|-|False")]
    public void Rich_text_marks_colour_size_and_bold_spans(string text, string expected)
    {
        var spans = RichText.Parse(text);
        Assert.Equal(expected, string.Join(";", spans.Select(s => $"{s.Text}|{s.Color?.ToString() ?? "-"}|{s.Size?.ToString() ?? "-"}|{s.Bold}")));
    }

    [Fact]
    public void Rich_text_draws_each_span_in_its_style()
    {
        ShowMain();
        var painter = new RecordingPainter();
        Root.Render(painter);
        // The red 8 at 48, then the space, then the bold 折 twice (a pixel apart), all on one bottom line.
        Assert.Contains("text '8' 150,760 48", painter.Calls);
        // The x of 186 is 150 plus 36 units for the 8 and the space. The y of 784 is 760 + 48 -
        // 24, which puts the smaller character on the bottom of the taller one.
        Assert.Contains("text '折' 186,784 24", painter.Calls);
        Assert.Contains("text '折' 187,784 24", painter.Calls);
    }

    [Fact]
    public void A_transition_plays_backwards_and_jumps_to_its_end()
    {
        var main = ShowMain();
        var panel = main.GetChild("panel")!;
        var radius = main.GetChild("radius")!;
        var slide = main.GetTransition("slide")!;
        var done = 0;

        // Starting and ending at second 2 leaves nothing to play, so the end values are set and
        // the callback runs inside Play, before any Update.
        slide.Play(1, 0, 2, 2, () => done++);
        Assert.Equal((300f, 0f, 1), (panel.X, radius.Alpha, done));
        Assert.False(slide.Playing);

        slide.PlayReverse(() => done++);
        Assert.True(slide.Reversed);
        // Going back from 2 seconds, this reaches 1.5: halfway through the fade, while the slide,
        // which ends at 1, has not begun to reverse.
        Root.Update(0.5f);
        Assert.Equal(0.5f, radius.Alpha, 3);
        Assert.Equal(300f, panel.X);
        Root.Update(1f);
        Assert.Equal(1f, radius.Alpha, 3);
        Assert.Equal(200f, panel.X, 3);
        // Only 0.5 seconds were left, so this update overshoots the start; the panel still lands
        // exactly on 100 and the callback runs once more.
        Root.Update(1f);
        Assert.Equal((100f, 2), (panel.X, done));
        Assert.False(slide.Playing);

        // A delayed forward play waits, then runs from the start.
        slide.Play(1, 0.5f, 0, -1);
        Root.Update(0.4f);
        Assert.Equal(100f, panel.X);
        // Of the 1 second passed, 0.5 went to the delay, so the slide is halfway from 100 to 300.
        Root.Update(0.6f);
        Assert.Equal(200f, panel.X, 3);
    }

    [Fact]
    public void Stage_and_element_coordinates_convert_both_ways()
    {
        var list = ShowMain().GetChild("list")!.AsList!;
        Root.SetScreenSize(1280, 720); // two thirds of the design size
        var item = list.GetChildAt(2);
        // Item 2 stands 200 units down the list at (150, 150).
        var (x, y) = item.LocalToGlobal(0, 0);
        // The item is at (150, 350) in design units, and times 2/3 that is (100, 233.333).
        Assert.Equal((100f, 233.333f), (MathF.Round(x, 3), MathF.Round(y, 3)));
        var local = item.GlobalToLocal(100, 700f / 3);
        Assert.Equal((0f, 0f), (MathF.Round(local.X, 3), MathF.Round(local.Y, 3)));
        list.ScrollPane!.PosY = 150;
        (x, y) = item.LocalToGlobal(10, 20);
        // Scrolling counts too: x is 150 + 10 = 160, y is 150 + 200 - 150 + 20 = 220, and times
        // 2/3 they give 106.667 and 146.667.
        Assert.Equal((106.667f, 146.667f), (MathF.Round(x, 3), MathF.Round(y, 3)));
        var back = item.GlobalToLocal(x, y);
        Assert.Equal((10f, 20f), (MathF.Round(back.X, 3), MathF.Round(back.Y, 3)));
    }

    [Fact]
    public void UI_sounds_follow_the_sound_volume()
    {
        var played = new List<float>();
        Root.SoundPlayer = (_, v) => played.Add(v);
        Root.PlayOneShotSound(new object(), 0.8f);
        Root.SoundVolume = 0.5f;
        Root.PlayOneShotSound(new object(), 0.8f);
        Root.SoundVolume = 0;
        Root.PlayOneShotSound(new object());
        Root.SoundVolume = float.NaN;
        Root.SoundVolume = 7;
        // The volume starts at 1 and multiplies each sound's own: 0.8, then 0.8 x 0.5 = 0.4. At
        // volume 0 the player is not called at all. After NaN and then 7 the volume reads 1.
        Assert.Equal([0.8f, 0.4f], played);
        Assert.Equal(1f, Root.SoundVolume);
    }

    [Fact]
    public void A_horizontal_pane_scrolls_sideways_by_wheel_and_drag()
    {
        var pane = new GComponent { Name = "pane" };
        pane.SetSize(500, 200);
        pane.SetXY(100, 100);
        for (var i = 0; i < 3; i++)
        {
            var card = new GGraph { Name = $"card{i}" };
            card.SetXY(400 * i, 0);
            card.SetSize(380, 200);
            pane.AddChild(card);
        }
        pane.SetScrollType(ScrollType.Horizontal);
        Root.AddChild(pane);
        var scroll = pane.ScrollPane!;
        var scrolled = 0;
        scroll.OnScroll.Add(() => scrolled++);

        Assert.True(pane.ClipChildren);
        // The last card ends at 800 + 380 = 1180, less the 500 wide view. The cards are as high as
        // the view, so there is nothing to scroll vertically.
        Assert.Equal(680, scroll.MaxPosX);
        Assert.Equal(0, scroll.MaxPosY);
        Root.ProcessPointer(300, 200, false, -1);
        Assert.Equal(100, scroll.PosX);
        // A vertical drag does not move a sideways pane; a sideways one does.
        Root.ProcessPointer(300, 200, true);
        Root.ProcessPointer(300, 400, true);
        Assert.Equal(100, scroll.PosX);
        Root.ProcessPointer(100, 400, true);
        // The pointer is 200 left of the press, so the position goes from 100 to 300.
        Assert.Equal(300, scroll.PosX);
        Root.ProcessPointer(100, 400, false);
        // One event came from the wheel and one from the sideways move; the vertical move raised
        // none.
        Assert.Equal(2, scrolled);
        // Hit tests follow the content: card 1 now starts 100 units into the view.
        Assert.Equal("card1", Root.HitTestScreen(205, 150)!.Name);
        // Screen x 195 falls in the 20 unit gap between card 0, which ends at 180, and card 1,
        // which starts at 200. At 650 card 2 would be there, but the view ends at 600 and clipped
        // content takes no hits.
        Assert.Null(Root.HitTestScreen(195, 150));
        Assert.Null(Root.HitTestScreen(650, 150));
        scroll.PercX = 1;
        Assert.Equal(680, scroll.PosX);
    }
}
