/*
 * Checks the GUI widgets: buttons, lists, controllers, transitions, text, inputs, loaders,
 * filters, sounds and masks. Tests either show the demo package's dialog through ShowDialog or
 * build single elements, and add what must be drawn or clicked to Root. Input comes through Click,
 * ProcessPointer and ProcessText, time through Root.Update, and drawing is checked by the calls a
 * RecordingPainter collects. That painter keeps its calls from one Render to the next unless they
 * are cleared.
 */
namespace Gui.Tests;

public sealed class WidgetTests : GuiFixture
{
    /// <summary>
    /// The package has to be added before CreateObject can find the dialog in it by name.
    /// </summary>
    private GComponent ShowDialog()
    {
        AddPackage("Demo", DemoPackage.Files(Png(32, 16)));
        var dialog = (GComponent)UIPackage.CreateObject("Demo", "Dialog")!;
        Root.AddChild(dialog);
        return dialog;
    }

    [Fact]
    public void Button_handlers_can_be_added_replaced_and_cleared()
    {
        var button = ShowDialog().GetChild("panel")!.AsButton!;
        var calls = new List<string>();

        button.OnClick.Add(() => calls.Add("a"));
        button.OnClick.Add(() => calls.Add("b"));
        Click(button);
        button.OnClick.Set(() => calls.Add("c"));
        Click(button);
        button.OnClick.Clear();
        Click(button);

        // Set drops both earlier handlers, so the second click adds just "c", and after Clear the
        // third adds nothing.
        Assert.Equal(["a", "b", "c"], calls);
    }

    [Fact]
    public void A_component_cannot_be_added_inside_itself()
    {
        var outer = new GComponent();
        var inner = new GComponent();
        outer.AddChild(inner);
        Root.AddChild(outer);

        // Three ways to close a loop are refused: under its own child, under itself, and the root
        // under its grandchild. In a loop, a walk through the tree would not end.
        Assert.Throws<ArgumentException>(() => inner.AddChild(outer));
        Assert.Throws<ArgumentException>(() => outer.AddChild(outer));
        Assert.Throws<ArgumentException>(() => inner.AddChild(Root));

        // The refused calls must leave the tree as it was, and the hit test shows that it can
        // still be walked.
        Assert.Same(Root, outer.Parent);
        Assert.Same(outer, inner.Parent);
        Assert.Null(Root.HitTest(-1, -1));
    }

    [Fact]
    public void A_button_shows_its_pressed_page_while_held()
    {
        var button = ShowDialog().GetChild("panel")!.AsButton!;
        var r = button.ScreenRect;

        // Press and release are sent separately, because the "down" page is visible just between
        // the two.
        Root.ProcessPointer(r.X + 5, r.Y + 5, true);
        Assert.Equal("down", button.GetController("button")!.SelectedPage);
        Root.ProcessPointer(r.X + 5, r.Y + 5, false);
        Assert.Equal("up", button.GetController("button")!.SelectedPage);
    }

    [Fact]
    public void A_handler_may_dispose_its_own_dialog()
    {
        var dialog = ShowDialog();
        var button = dialog.GetChild("panel")!.AsButton!;
        var after = 0;
        // The dispose is added first on purpose, so the second handler runs when the dialog is
        // already gone.
        button.OnClick.Add(dialog.Dispose);
        button.OnClick.Add(() => after++);

        Click(button);

        Assert.True(dialog.IsDisposed);
        Assert.Equal(1, after); // the handlers of that click still run
        Assert.Equal(0, Root.NumChildren);
    }

    [Fact]
    public void List_items_are_laid_out_in_rows_and_report_clicks()
    {
        var list = ShowDialog().GetChild("keys")!.AsList!;
        GObject? clicked = null;
        list.OnClickItem.Add(c => clicked = (GObject)c.Data!);

        Assert.Equal(4, list.NumChildren);
        // Three items fit in a row, 110 units apart, and the fourth starts a new row 60 units
        // down.
        Assert.Equal([(0f, 0f), (110f, 0f), (220f, 0f), (0f, 60f)], list.Children.Select(c => (c.X, c.Y)));
        Click(list.GetChildAt(3));
        Assert.Equal("4", clicked!.Text);

        // The renderer numbers items like a keypad: index 0 gives 1, and index 9 gives 10 % 10 =
        // 0.
        list.ItemRenderer = (i, item) => item.Text = ((i + 1) % 10).ToString();
        list.NumItems = 10;
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "0"], list.Children.Select(c => c.Text));
        list.NumItems = 2;
        Assert.Equal(2, list.NumChildren);
    }

    [Fact]
    public void A_controller_shows_and_hides_children_by_page()
    {
        var dialog = ShowDialog();
        var inner = dialog.GetChild("inner")!;
        var state = dialog.GetController("state")!;

        Assert.False(inner.IsShown);
        // The same point is tested before and after the page change: a hidden child takes no hits,
        // so the background gets this one.
        Assert.Same(dialog.GetChild("bg"), Root.HitTestScreen(350, 125));
        state.SelectedPage = "done";
        Assert.True(inner.IsShown);
        Assert.Same(inner, Root.HitTestScreen(350, 125)!.Parent);
        state.SelectedIndex = 7; // not a page: ignored
        // The index stays at 1, the place of the "done" page selected above.
        Assert.Equal(1, state.SelectedIndex);
    }

    [Fact]
    public void A_transition_runs_on_the_frame_clock_and_then_calls_back()
    {
        var dialog = ShowDialog();
        var panel = dialog.GetChild("panel")!;
        var done = 0;
        var show = dialog.GetTransition("show")!;

        show.Play(() => done++);
        // Play applies the start value at once, before the first Update.
        Assert.Equal(0, panel.Alpha, 3);
        for (var i = 0; i < 5; i++) Root.Update(0.1f);
        Assert.Equal(0.5f, panel.Alpha, 3);
        for (var i = 0; i < 5; i++) Root.Update(0.1f);
        // Ten steps of 0.1 may sum to slightly less than 1, so one more update makes sure the end
        // is passed; the callback still runs once.
        Root.Update(0.1f);

        Assert.Equal(1, panel.Alpha, 3);
        Assert.False(show.Playing);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_stopped_transition_does_not_call_back()
    {
        var dialog = ShowDialog();
        var show = dialog.GetTransition("show")!;
        var done = 0;

        show.Play(() => done++);
        Root.Update(0.5f);
        show.Stop();
        Root.Update(1);

        Assert.Equal(0, done);
        // Stop leaves the value where it was at half time; it neither jumps to the end nor goes
        // back.
        Assert.Equal(0.5f, dialog.GetChild("panel")!.Alpha, 3);
    }

    [Fact]
    public void Wrapped_text_follows_its_width_and_text_from_frame_to_frame()
    {
        var text = new GTextField { Text = "一二三四五六", FontSize = 20 };
        text.SetSize(80, 100);
        Root.AddChild(text);
        var painter = new RecordingPainter();
        // Renders one frame and returns the drawn strings. A call reads "text '…' x,y size", so
        // the second word is the string with its quotes, which works as long as the text has no
        // spaces.
        List<string> Frame()
        {
            painter.Calls.Clear();
            Root.Render(painter);
            return painter.Calls.Select(c => c.Split(' ')[1]).ToList();
        }

        Assert.Equal(["'一二三四'", "'五六'"], Frame());
        // An unchanged second frame must give the same lines. The frames after it change width,
        // text and font size in turn, and each change must show: 80 / 20 is 4 characters a line,
        // 60 / 20 is 3 and 60 / 30 is 2.
        Assert.Equal(["'一二三四'", "'五六'"], Frame());
        text.SetSize(60, 100);
        Assert.Equal(["'一二三'", "'四五六'"], Frame());
        text.Text = "七八九十";
        Assert.Equal(["'七八九'", "'十'"], Frame());
        text.FontSize = 30;
        Assert.Equal(["'七八'", "'九十'"], Frame());
    }

    [Fact]
    public void Chinese_text_asks_the_dynamic_font_for_its_glyphs_once()
    {
        var font = new DynamicFont("cjk");
        FontManager.RegisterFont(font);
        // The font is registered and made the default before the text field exists, so the field's
        // text goes to it.
        UIConfig.DefaultFont = "cjk";
        var added = new List<int>();
        font.GlyphsAdded += (_, codepoints) => added.AddRange(codepoints);
        var text = new GTextField();
        text.SetSize(400, 40);
        Root.AddChild(text);

        text.Text = "家长验证";
        text.Text = "验证";
        Root.Render(new RecordingPainter());

        // The second text uses two characters the font already has, so neither it nor the render
        // adds a glyph, and the version stays at 1.
        Assert.Equal("家长验证".Select(c => (int)c), added);
        Assert.Equal(1, font.Version);
    }

    [Fact]
    public void Long_text_wraps_between_chinese_characters_and_aligns_each_line()
    {
        var text = new GTextField { Text = "一二三四五六", FontSize = 20, Align = AlignType.Center };
        text.SetSize(80, 100);
        Root.AddChild(text);
        var painter = new RecordingPainter();

        Root.Render(painter);

        // The first line fills the width of 80 and starts at 0; the second is 40 wide and starts
        // at (80 - 40) / 2 = 20, one line height of 25 lower.
        Assert.Equal(["text '一二三四' 0,0 20", "text '五六' 20,25 20"], painter.Calls);
    }

    [Fact]
    public void A_text_input_takes_focus_on_press_and_keeps_its_limit()
    {
        var input = new GTextInput { MaxLength = 3 };
        input.SetSize(200, 50);
        Root.AddChild(input);
        var changes = 0;
        input.OnChanged.Add(() => changes++);

        // Typed before the input has focus, so this text is dropped and raises no change.
        Root.ProcessText("1");
        Assert.Equal("", input.Text);
        Click(input);
        Root.ProcessText("12");
        Root.ProcessText("34");
        Root.ProcessBackspace();

        // "12" and "34" are cut to "123", and the backspace leaves "12". Two texts and one
        // backspace make the three changes.
        Assert.Equal("12", input.Text);
        Assert.Equal(3, changes);
        Click(500, 500);
        Assert.False(input.Focused);
    }

    [Fact]
    public void A_text_inputs_limit_never_splits_a_character_in_two()
    {
        var input = new GTextInput { MaxLength = 3 };
        input.SetSize(200, 50);
        Root.AddChild(input);
        Click(input);

        // The last character takes two UTF-16 units, four in all. Cutting at 3 would leave half of
        // it, so it is dropped whole.
        Root.ProcessText("ab\U0001F600");

        Assert.Equal("ab", input.Text);
    }

    [Fact]
    public void A_progress_bar_widens_its_bar()
    {
        var progress = ShowDialog().GetChild("progress")!.AsProgress!;

        Assert.Equal(100, progress.Bar!.Width, 2);
        progress.Value = 50;
        Assert.Equal(200, progress.Bar.Width, 2);
        // A value above the maximum is held at the full width of 400, where 50 gave 200.
        progress.Value = 150;
        Assert.Equal(400, progress.Bar.Width, 2);
    }

    /// <summary>
    /// A loader whose external load finishes when the test says so: LoadExternal just notes the
    /// address, and Arrive later reports a picture, or a failure when given null.
    /// </summary>
    private sealed class ScriptedLoader : GLoader
    {
        public List<string> Requests { get; } = [];
        public List<NTexture> Freed { get; } = [];

        protected override void LoadExternal() => Requests.Add(Url);

        protected override void FreeExternal(NTexture picture) => Freed.Add(picture);

        public void Arrive(NTexture? picture)
        {
            if (picture == null) OnExternalLoadFailed();
            else OnExternalLoadSuccess(picture);
        }
    }

    [Fact]
    public void A_loader_takes_package_items_itself_and_hands_other_addresses_to_its_external_load()
    {
        AddPackage("Demo", DemoPackage.Files(Png(32, 16)));
        var loader = new ScriptedLoader();

        loader.Url = "ui://Demo/star";
        Assert.Equal(32, loader.Texture!.Width);
        Assert.Empty(loader.Requests);

        loader.Url = "Assets/bg.png";
        // The new address clears the old picture right away, so nothing is shown until Arrive
        // delivers the next one.
        Assert.Null(loader.Texture);
        var picture = new NTexture(new object(), 4, 4);
        loader.Arrive(picture);
        Assert.Same(picture, loader.Texture);

        loader.Url = "Assets/missing.png";
        loader.Arrive(null);
        Assert.True(loader.LoadFailed);
        Assert.Equal(["Assets/bg.png", "Assets/missing.png"], loader.Requests);
        // The external picture is handed back when the address changes. The package texture shown
        // before it is not, since it did not come from the external load.
        Assert.Equal([picture], loader.Freed);
    }

    [Fact]
    public void Package_descriptions_make_loaders_of_the_registered_class()
    {
        // Registered before the component is created, because the class is chosen while its
        // description is read. The address in the XML then starts an external load by itself.
        UIObjectFactory.SetLoaderExtension(() => new ScriptedLoader());
        AddPackage("P", ("package.xml", "<package name=\"P\"><component name=\"C\"/></package>"),
            ("C.xml", "<component><displayList><loader name=\"pic\" url=\"Assets/a.png\"/></displayList></component>"));

        var loader = ((GComponent)UIPackage.CreateObject("P", "C")!).GetChild("pic");

        Assert.Equal(["Assets/a.png"], Assert.IsType<ScriptedLoader>(loader).Requests);
    }

    [Fact]
    public void A_blurred_loader_and_a_painted_component_draw_through_their_filters()
    {
        var holder = new GComponent();
        holder.SetSize(100, 100);
        var loader = new GLoader { Fill = LoaderFillType.ScaleFree, Filter = new BlurFilter(2) };
        loader.SetSize(100, 100);
        loader.Texture = new NTexture(new object(), 10, 10);
        holder.AddChild(loader);
        Root.AddChild(holder);
        var painter = new RecordingPainter();

        Root.Render(painter);
        holder.EnterPaintingMode();
        holder.Filter = new BlurFilter(1);
        Root.Render(painter);

        // The first entry is the first render. In the second, the holder's children are drawn into
        // an offscreen picture, with the loader's own blur of 2 inside, and that picture is then
        // drawn with the holder's blur of 1.
        Assert.Equal(["texture 0,0,100,100 blur 2", "offscreen 100x100", "texture 0,0,100,100 blur 2", "end offscreen", "texture 0,0,100,100 blur 1"], painter.Calls);
        Assert.NotNull(holder.PaintedTexture);
    }

    [Fact]
    public void One_shot_sounds_go_through_the_root()
    {
        AddPackage("Demo", DemoPackage.Files(Png(1, 1)));
        var played = new List<(object, float)>();
        Root.SoundPlayer = (clip, volume) => played.Add((clip, volume));

        Root.PlayOneShotSound(UIPackage.GetItemAssetByURL("ui://qi7hhj9ti5901u")!);

        Assert.Equal(100, Assert.IsType<Engine.AudioClip>(played.Single().Item1).samples);
        // No volume is passed to the call, so the sound plays at 1.
        Assert.Equal(1, played.Single().Item2);
    }

    /// <summary>
    /// The button covers x 100 to 300, so a release at 200 is on it and one at 600 is off it.
    /// </summary>
    [Theory]
    [InlineData("ui://qi7hhj9ti5901u", 200, 1)] // released on the button: a click, and its sound
    [InlineData("ui://qi7hhj9ti5901u", 600, 0)] // dragged off before the release: neither
    [InlineData("", 200, 0)]                    // no button sound set: the click is silent
    public void A_click_that_lands_on_its_button_makes_the_button_sound(string sound, float releaseX, int sounds)
    {
        AddPackage("Demo", DemoPackage.Files(Png(1, 1)));
        UIConfig.ButtonSound = sound;
        var played = new List<object>();
        Root.SoundPlayer = (clip, _) => played.Add(clip);
        var button = new GButton();
        button.SetSize(200, 200);
        button.SetXY(100, 100);
        Root.AddChild(button);
        var clicks = 0;
        button.OnClick.Add(() => clicks++);

        Root.ProcessPointer(200, 200, true);
        Root.ProcessPointer(releaseX, 200, false);

        Assert.Equal(sounds, played.Count);
        Assert.Equal(releaseX == 200 ? 1 : 0, clicks);
        Assert.All(played, clip => Assert.IsType<Engine.AudioClip>(clip));
    }

    [Fact]
    public void A_mask_clips_drawing_and_hits()
    {
        var holder = new GComponent();
        holder.SetSize(400, 400);
        var window = new GGraph();
        window.SetSize(100, 100);
        var content = new GGraph { Shape = GraphShape.Rect };
        content.SetSize(400, 400);
        holder.AddChild(content);
        holder.AddChild(window);
        holder.Mask = window;
        Root.AddChild(holder);
        var painter = new RecordingPainter();

        Root.Render(painter);

        // The mask element itself is not drawn; its 100x100 area becomes the clip around the
        // content. A point at 200 lies in the content but outside the mask, so it hits nothing.
        Assert.Equal(["clip 0,0,100,100", "rect 0,0,400,400 #FFFFFFFF", "unclip"], painter.Calls);
        Assert.Same(content, Root.HitTestScreen(50, 50));
        Assert.Null(Root.HitTestScreen(200, 200));
    }
}
