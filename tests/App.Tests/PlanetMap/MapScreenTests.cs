/*
 * Runs the planet map against a local server and checks what the screen, its model and its view
 * show after input. The constructor opens the home planet's map for each test case, and Dispose
 * tears that world down. Input goes through the headless host as pointer moves and presses, or
 * straight to a control with FireClick. Results that need frames are awaited with world.Step,
 * while checks that something must not happen let time pass first. Notifications are counted
 * through Listen, which must be called before the action whose notifications matter.
 */
using App.Tests.Assets;
using Engine;
using Gui;
using Mvc;
using Network;
using PlanetMap;
using MapObject = PlanetMap.PlanetObject;

namespace App.Tests.PlanetMap;

// The map screen driven as a child drives it: tabs and list items pressed with the pointer, goods
// dragged onto the map, the object buttons, the crystal counter and its ticker, the clear button and
// the screen's sound channels; against the real local server.
[Collection(AssetsCollection.Name)]
public sealed class MapScreenTests : IDisposable
{
    /// <summary>
    /// Config id of the good that the tests expect first in the plant list. It also serves as the
    /// good whose object buttons include no rotate button.
    /// </summary>
    private const int Pine = 2001;

    private readonly MapWorld world = new();
    /// <summary>
    /// Notifications in the order they arrived, limited to the names passed to Listen. Tests that
    /// count from a later moment clear it first.
    /// </summary>
    private readonly List<(string Name, object? Body)> heard = [];

    /// <summary>
    /// xUnit builds a new instance for every test case, so a changed crystal count or a chosen item
    /// does not reach the next case through this class.
    /// </summary>
    public MapScreenTests()
    {
        world.Open();
        Crystals(100);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up again on each access, because a reset of the map replaces the mediator. A test
    /// that has to compare with the old one must keep it in a local, and View follows the current
    /// mediator in the same way.
    /// </summary>
    private static MapMediator Screen => MapWorld.Facade.RetrieveMediator<MapMediator>()!;
    private static GComponent View => Screen.View!;
    private static MapProxy Model => MapWorld.Model!;

    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON and double braces the inserted value,
    /// so a count of 250 gives {"jiejingCount": 250}.
    /// </summary>
    private static void Crystals(int count) => LocalUserInfoHelper.Instance.SetUserAccountInfo($$"""{"jiejingCount": {{count}}}""");

    /// <summary>
    /// Registers a recording command under a key of its own per name, "Tap." plus the name. The
    /// recorded body is the notification's own object, which lets tests check its type and identity
    /// later.
    /// </summary>
    private void Listen(params string[] names)
    {
        foreach (var name in names)
            MapWorld.Facade.RegisterCommand(name, "Tap." + name, () => new Tap(n => heard.Add((n.Name, n.Body))));
    }

    private int Heard(string name) => heard.Count(h => h.Name == name);

    private static GButton Tab(string name) => (GButton)View.GetChildByPath("nodeListType." + name)!;

    /// <summary>
    /// Needs a tab whose list is open, since it takes the child at that position of the list as it
    /// stands now.
    /// </summary>
    private static GComponent Item(int index) => (GComponent)Screen.List!.GetChildAt(index);

    /// <summary>
    /// Gives the selected page of a named controller as a number, so callers cast the matching
    /// state enum to int before comparing.
    /// </summary>
    private static int Page(GComponent owner, string controller) => owner.GetController(controller)!.SelectedIndex;

    /// <summary>
    /// Middle of the object's rectangle on the screen: with X 100 and Width 40 it gives 120. The
    /// pointer works in the same coordinates.
    /// </summary>
    private static (float X, float Y) Centre(GObject o) => (o.ScreenRect.X + o.ScreenRect.Width / 2, o.ScreenRect.Y + o.ScreenRect.Height / 2);

    /// <summary>
    /// The move gets a frame of its own before the button goes down, so the press is handled with
    /// the pointer already in place. The button stays down on return, and the caller must end with
    /// Release.
    /// </summary>
    private void Press(float x, float y)
    {
        world.Host.Input.MovePointer(x, y);
        world.Host.Step();
        world.Host.Input.PressButton();
        world.Host.Step();
    }

    /// <summary>
    /// Lets go wherever the pointer was last moved, so the end of a drag is set by the move before
    /// it.
    /// </summary>
    private void Release()
    {
        world.Host.Input.ReleaseButton();
        world.Host.Step();
    }

    private void Click((float X, float Y) at)
    {
        Press(at.X, at.Y);
        Release();
    }

    // A press on a list item, moved in small steps to a point of the map and let go there.
    private void Drag(GObject item, float toX, float toY)
    {
        // The start point is read once, before the press, so the path stays straight even if the
        // item moves or is redrawn during the drag.
        var (x, y) = Centre(item);
        Press(x, y);
        // Ten equal steps with a frame after each: from 100 to 600 the pointer passes 150, 200 and
        // so on, and the tenth step lands on 600. One single jump would give the screen no
        // movement in between to follow.
        for (var i = 1; i <= 10; i++)
        {
            world.Host.Input.MovePointer(x + (toX - x) * i / 10, y + (toY - y) * i / 10);
            world.Host.Step();
        }
        Release();
    }

    /// <summary>
    /// A point over the map, half way across and a little below the middle: 640 and 396 on the
    /// default 1280 by 720 screen. The full name is needed because Screen here means the mediator.
    /// </summary>
    private static float MapX => global::Engine.Screen.width / 2f;
    private static float MapY => global::Engine.Screen.height * 0.55f;

    /// <summary>
    /// The tab works as a switch: the first click sets the current type and shows the list, the
    /// second sets the type back to none and hides it. While it is open, the pages of all five tabs
    /// are checked, so a tab left marked as selected would fail the test.
    /// </summary>
    [Theory]
    [InlineData("nodeTypePlant", DecorationType.plant)]
    [InlineData("nodeTypeAnimal", DecorationType.animal)]
    [InlineData("nodeTypeBuild", DecorationType.building)]
    [InlineData("nodeTypeGround", DecorationType.ground)]
    [InlineData("nodeTypeSkyBox", DecorationType.sky)]
    public void A_tab_opens_its_list_and_a_second_click_closes_it(string tab, DecorationType type)
    {
        var list = View.GetChild("nodeListDecoration")!;
        Assert.False(list.Visible);

        Tab(tab).FireClick();
        Assert.Equal(type, Screen.CurrType);
        Assert.True(list.Visible);
        Assert.Equal(Model.GetListConfigUnlockPOByType(type).Count, Screen.List!.NumItems);
        // Guards the comparison above, which would also hold if both the list and the model's
        // unlocked goods were empty.
        Assert.True(Screen.List.NumItems > 0);
        Assert.All(new[] { "nodeTypePlant", "nodeTypeAnimal", "nodeTypeBuild", "nodeTypeGround", "nodeTypeSkyBox" },
            t => Assert.Equal(t == tab ? (int)DecorationTypeState.Select : (int)DecorationTypeState.Normal, Page(Tab(t), "c1")));

        Tab(tab).FireClick();
        Assert.Equal(DecorationType.none, Screen.CurrType);
        Assert.False(list.Visible);
        Assert.Equal((int)DecorationTypeState.Normal, Page(Tab(tab), "c1"));
    }

    /// <summary>
    /// The chosen item is kept in the model, apart from the open tab. Closing the tab therefore
    /// leaves it in place, while opening a tab of another type sets it to null and leaves no item
    /// of the new list on the Chosen page.
    /// </summary>
    [Fact]
    public void Closing_the_open_tab_keeps_the_chosen_item_and_opening_another_clears_it()
    {
        Tab("nodeTypePlant").FireClick();
        Click(Centre(Item(0)));
        Assert.Equal(Pine, Model.MCurrentPlanetObject?.Id);

        Tab("nodeTypePlant").FireClick();
        Assert.Equal(Pine, Model.MCurrentPlanetObject?.Id);

        Tab("nodeTypeAnimal").FireClick();
        Assert.Null(Model.MCurrentPlanetObject);
        Assert.DoesNotContain(Enumerable.Range(0, Screen.List!.NumItems), i => Page(Item(i), "c1") == (int)DecorationState.Chosen);
    }

    /// <summary>
    /// A press and release without movement only toggles the choice. The first touch sets the
    /// model's current object and announces the placing, and the second clears both the object and
    /// the item's Chosen page.
    /// </summary>
    [Fact]
    public void A_touch_on_an_item_chooses_it_and_the_next_puts_it_back_without_placing()
    {
        Listen(Noti.BeginPlacingObject, Noti.RecordRed);
        Tab("nodeTypePlant").FireClick();

        Click(Centre(Item(0)));
        Assert.Equal(Pine, Model.MCurrentPlanetObject?.Id);
        Assert.Equal((int)DecorationState.Chosen, Page(Item(0), "c1"));
        Assert.Equal(1, Heard(Noti.BeginPlacingObject));

        Click(Centre(Item(0)));
        Assert.Null(Model.MCurrentPlanetObject);
        Assert.Equal((int)DecorationState.Nomal, Page(Item(0), "c1"));

        // Two seconds give a delayed placement time to appear before the test concludes that there
        // is neither a dummy object nor a placed one.
        world.StepSeconds(2);
        Assert.Null(MapManager.Current!.GetDummyObject());
        Assert.Empty(Model.GetAllPlanetObj());
        // One notification for each touch: choosing and putting back both send it.
        Assert.Equal(2, Heard(Noti.RecordRed));
    }

    /// <summary>
    /// With a count of 0 the drag is refused at its start: BeginPlacingObject is never sent, and
    /// the screen switches to its hint page, with the matching text and error sound.
    /// </summary>
    [Fact]
    public void Without_crystals_a_drag_shows_the_money_hint_and_places_nothing()
    {
        Listen(Noti.BeginPlacingObject, Noti.PlaceObject, Noti.PlayAudioErrMessage);
        Crystals(0);
        Tab("nodeTypePlant").FireClick();

        Drag(Item(0), MapX, MapY);

        Assert.Equal(ErrMsgType.Money, Screen.HintType);
        Assert.Equal((int)c1State.Hint, Page(View, "c1"));
        Assert.Equal("智慧结晶不足。", View.GetChildByPath("nodeHint.text")!.Text);
        Assert.Contains(heard, h => h is { Name: Noti.PlayAudioErrMessage, Body: MapAudio.mStringAudioErrMoneyNotEnough });
        Assert.Equal(0, Heard(Noti.BeginPlacingObject));
        // The hint appears during the drag, but a placement could come later, so time passes
        // before its absence is checked.
        world.StepSeconds(2);
        Assert.Equal(0, Heard(Noti.PlaceObject));
        Assert.Empty(Model.GetAllPlanetObj());
    }

    /// <summary>
    /// Covers the whole way from list to map: the drag places the good, which then has to be found
    /// both in the map manager and in the model. The tap uses the same point as the release, so it
    /// hits the good just placed.
    /// </summary>
    [Fact]
    public void A_good_dragged_from_the_list_stands_where_it_was_let_go_and_a_tap_shows_its_buttons()
    {
        Tab("nodeTypePlant").FireClick();
        Drag(Item(0), MapX, MapY);
        // The object is not there as soon as the button is let go, so frames run until the map
        // holds one, for at most 10 seconds.
        Assert.True(world.Step(() => MapManager.Current!.PlanetObjects.Count == 1, 10), "The good was not placed.");
        var placed = MapManager.Current!.PlanetObjects.Single();
        Assert.Equal(Pine, placed.PlanetObjectVO.ConfigId);
        Assert.Single(Model.GetAllPlanetObj());

        Click((MapX, MapY));
        var delete = View.GetChild("btnDelete")!;
        Assert.True(delete.Visible);
        Assert.False(View.GetChild("btnRotate")!.Visible);
        // The button carries the id of the object it belongs to in its Data.
        Assert.Equal(placed.Id, delete.Data);
        // Still one: the press landed on the good, so it was selected rather than a second one placed.
        world.StepSeconds(2);
        Assert.Single(MapManager.Current!.PlanetObjects);
    }

    // A stand-in on the map of the given good.
    private static MapObject StandIn(int good, int id)
    {
        // Built directly from a message, with no request to the server, so a test can choose any
        // good and id. The grid cell comes from the parsed coordinate, and the object is put on it
        // before use.
        var vo = PlanetObjectVO.ParseFrom(new PlanetGoodInfo { Id = id, GoodId = good, PositionX = 10, PositionZ = 10 });
        var obj = new MapObject(vo, new GameObject("stand-in"));
        obj.SetCell(MapManager.Grid!.GetCell(vo.Coord), true);
        return obj;
    }

    private static (float X, float Y) TopOf(MapObject obj)
    {
        // Camera screen points count Y from the bottom and the GUI counts it from the top, hence
        // the flip: on a height of 720, a Y of 500 becomes 220. GlobalToLocal then turns the point
        // into the view's own coordinates, in which the buttons are placed.
        var screen = Camera.main!.WorldToScreenPoint(obj.GetTopPosition());
        return View.GlobalToLocal(screen.x, global::Engine.Screen.height - screen.y);
    }

    /// <summary>
    /// With both buttons, they meet at the object's top point: delete starts at x and rotate ends
    /// there. A lone delete button moves left by half the rotate button's width. With x at 400 and
    /// widths of 80, the pair stands at 320 and 400, and the lone button at 360. Both sit with
    /// their lower edge on the top point.
    /// </summary>
    [Theory]
    [InlineData(2005, true)]
    [InlineData(Pine, false)]
    public void The_object_buttons_sit_over_the_object_and_a_fixed_one_gets_only_delete(int good, bool rotates)
    {
        var obj = StandIn(good, 77);
        Screen.OnClickItem(obj);

        var delete = View.GetChild("btnDelete")!;
        var rotate = View.GetChild("btnRotate")!;
        var (x, y) = TopOf(obj);
        Assert.True(delete.Visible);
        Assert.Equal(rotates, rotate.Visible);
        Assert.Equal(77, delete.Data);
        Assert.Equal(y - delete.Height, delete.Y, 0.01f);
        if (rotates)
        {
            Assert.Equal(77, rotate.Data);
            Assert.Equal(x, delete.X, 0.01f);
            Assert.Equal(x - rotate.Width, rotate.X, 0.01f);
            Assert.Equal(y - delete.Height, rotate.Y, 0.01f);
        }
        else Assert.Equal(x - rotate.Width / 2, delete.X, 0.01f);
    }

    /// <summary>
    /// Only names are listed, because the objects need an open map with its grid, which does not
    /// exist until the test's constructor has run.
    /// </summary>
    public static TheoryData<string> NoObjects => ["none", "ghost", "gone"];

    [Theory]
    [MemberData(nameof(NoObjects))]
    public void A_click_on_no_object_a_ghost_or_a_gone_object_hides_both_buttons(string kind)
    {
        // Shows the buttons for an ordinary object first, so that finding them hidden later proves
        // that the second call hid them.
        Screen.OnClickItem(StandIn(2005, 5));
        var target = kind switch
        {
            "ghost" => StandIn(Pine, -1),
            "gone" => StandIn(2005, 6),
            _ => null,
        };
        // The reference stays non-null while the object behind it is disposed, and a frame passes
        // before the click. This differs from the null case, and the handler has to cope with
        // both.
        if (kind == "gone")
        {
            target!.Dispose();
            world.Host.Step();
        }

        Screen.OnClickItem(target);

        Assert.False(View.GetChild("btnDelete")!.Visible);
        Assert.False(View.GetChild("btnRotate")!.Visible);
    }

    [Fact]
    public void The_counter_shows_the_crystals_and_the_hourly_income()
    {
        Screen.RefreshGold();
        Assert.Equal("100", View.GetChildByPath("nodeGold.textRealNum")!.Text);
        Assert.Equal("+0/h", View.GetChildByPath("nodeGold.textSpeed")!.Text);

        // A good with a profit of 100 earns 100 / 10000 * 3600 = 36 crystals an hour.
        Assert.True(Model.AddPlanetObj(PlanetObjectVO.ParseFrom(new PlanetGoodInfo { Id = 900, GoodId = 2011 })));
        Crystals(250);
        // RefreshGold is not called this time, so the new numbers have to come from the screen's
        // own ticker. It runs about once a second, which fits within the 2 seconds allowed.
        Assert.True(world.Step(() => View.GetChildByPath("nodeGold.textSpeed")!.Text == "+36/h", 2));
        Assert.Equal("250", View.GetChildByPath("nodeGold.textRealNum")!.Text);
    }

    /// <summary>
    /// Ten seconds may hold one tick more or less depending on where the first falls, so 9 to 11
    /// are accepted.
    /// </summary>
    [Fact]
    public void The_counter_is_refreshed_about_once_a_second_and_not_at_all_after_leaving()
    {
        Listen(Noti.RefreshGold);
        world.StepSeconds(10);
        Assert.InRange(Heard(Noti.RefreshGold), 9, 11);

        MapWorld.Facade.SendNotification(Noti.Exit);
        // Leaving takes some frames and is complete here once the planet system is registered. The
        // record is cleared only after that, so ticks sent on the way out do not count.
        Assert.True(world.Step(() => MapWorld.Facade.RetrieveSystem<Planet.PlanetSystem>() is not null, 10));
        heard.Clear();
        world.StepSeconds(3);
        Assert.Equal(0, Heard(Noti.RefreshGold));
    }

    [Fact]
    public void Clearing_asks_first_and_only_the_confirming_button_clears()
    {
        Listen(Noti.ClearMap);
        var clear = (GButton)View.GetChild("n21")!;

        clear.FireClick();
        Assert.True(Screen.ConfirmShown);
        Assert.True(View.GetChild("nodeConfirm")!.IsShown);
        ((GButton)View.GetChildByPath("nodeConfirm.btnCancel")!).FireClick();
        Assert.False(Screen.ConfirmShown);
        // Gives a late ClearMap time to arrive before its absence is checked. After the confirming
        // button no frame is needed, as the notification is sent within the click itself.
        world.StepSeconds(1);
        Assert.Equal(0, Heard(Noti.ClearMap));

        clear.FireClick();
        ((GButton)View.GetChildByPath("nodeConfirm.btnConfirm")!).FireClick();
        Assert.Equal(1, Heard(Noti.ClearMap));
    }

    [Fact]
    public void After_a_reset_one_crystal_ticker_runs()
    {
        // Kept in a local because Screen will return the new mediator once the reset is done.
        var first = Screen;
        Listen(Noti.RefreshGold);
        ((GButton)View.GetChild("n21")!).FireClick();
        ((GButton)View.GetChildByPath("nodeConfirm.btnConfirm")!).FireClick();
        // The lookup may give null between the two screens. The pattern skips that, and the wait
        // ends only at a mediator that is a different object from the first.
        Assert.True(world.Step(() => MapWorld.Facade.RetrieveMediator<MapMediator>() is { } s && !ReferenceEquals(s, first), 15));
        Assert.True(first.Disposed);

        heard.Clear();
        world.StepSeconds(10);
        // A ticker left over from the old screen would double the count to about 20, well outside
        // this range.
        Assert.InRange(Heard(Noti.RefreshGold), 9, 11);
    }

    /// <summary>
    /// Opens and closes the tab three times, opens it again and refreshes twice, so there are many
    /// chances to add a second click handler. With two handlers, one click would choose the item
    /// and put it back at once, which both final checks would notice.
    /// </summary>
    [Fact]
    public void List_handlers_are_not_piled_up_by_refreshes()
    {
        Listen(Noti.RecordRed);
        for (var i = 0; i < 3; i++)
        {
            Tab("nodeTypeGround").FireClick();
            Tab("nodeTypeGround").FireClick();
        }
        Tab("nodeTypeGround").FireClick();
        Screen.RefreshList();
        Screen.RefreshList();

        Click(Centre(Item(0)));

        Assert.Equal(1, Heard(Noti.RecordRed));
        Assert.Equal(Model.GetListConfigUnlockPOByType(DecorationType.ground)[0].Id, Model.MCurrentPlanetObject?.Id);
    }

    /// <summary>
    /// Clips are kept by name, and the first one given for a name stays. Hint sounds share one
    /// channel, so starting another replaces the clip that is playing there.
    /// </summary>
    [Fact]
    public void A_sound_keeps_its_first_clip_and_a_new_hint_sound_stops_the_one_before()
    {
        // 22050 samples at 22050 per second make one second of sound. No frame is stepped in this
        // test, so a clip does not run out before the checks.
        var first = AudioClip.Create("first", 22050, 1, 22050);
        var second = AudioClip.Create("second", 22050, 1, 22050);
        Screen.PlayAudio("a.wav", first);
        Screen.PlayAudio("a.wav", second);
        Assert.Same(first, Screen.KeptClip("a.wav"));

        Screen.PlayAudioWithoutOthers("b.wav", first);
        Assert.True(Screen.HintChannel!.isPlaying);
        Screen.PlayAudioWithoutOthers("c.wav", second);
        Assert.Same(second, Screen.HintChannel.clip);
        Assert.True(Screen.HintChannel.isPlaying);
        Screen.StopAudio();
        Assert.False(Screen.HintChannel.isPlaying);
    }

    /// <summary>
    /// Both notifications go out before any frame runs, so the second request comes while the first
    /// may still be loading.
    /// </summary>
    [Fact]
    public void Two_requests_for_one_new_sound_in_a_frame_both_load_and_one_clip_is_kept()
    {
        MapWorld.Facade.SendNotification(Noti.PlayAudio, MapAudio.mStringAudioListOpen);
        MapWorld.Facade.SendNotification(Noti.PlayAudio, MapAudio.mStringAudioListOpen);
        Assert.True(world.Step(() => Screen.HaveAudio(MapAudio.mStringAudioListOpen), 5));
        var kept = Screen.KeptClip(MapAudio.mStringAudioListOpen);
        // Time for the slower of the two loads to finish. The clip kept first must still be the
        // same object afterwards.
        world.StepSeconds(1);
        Assert.Same(kept, Screen.KeptClip(MapAudio.mStringAudioListOpen));

        MapWorld.Facade.SendNotification(Noti.PlayAudioErrMessage, MapAudio.mStringAudioErrMoneyNotEnough);
        // The hint channel may not exist before the first hint sound, so the wait accepts null
        // until it has a clip.
        Assert.True(world.Step(() => Screen.HintChannel?.clip is not null, 5));
    }

    /// <summary>
    /// Opens, closes and reopens the building tab, and expects a single announcement from the two
    /// openings.
    /// </summary>
    [Fact]
    public void The_first_building_list_announces_its_tutorial_step_once_and_its_callback_opens_the_tab()
    {
        Listen(MapMediator.TutorialTrigger);
        Tab("nodeTypeBuild").FireClick();
        Tab("nodeTypeBuild").FireClick();
        Tab("nodeTypeBuild").FireClick();

        var step = Assert.IsType<Dictionary<string, object?>>(Assert.Single(heard).Body);
        Assert.Equal(MapMediator.CreateBuildStep, step["Tutorial_PlanetMap_type"]);
        Assert.Same(Item(0), step["Tutorial_PlanetMap_startObject"]);
        Assert.Same(View.GetChild("n18"), step["Tutorial_PlanetMap_endObject"]);
        // Closes the tab again so that the callback starts from no open type. Otherwise the last
        // check would pass without the callback doing anything.
        Tab("nodeTypeBuild").FireClick();
        Assert.Equal(DecorationType.none, Screen.CurrType);
        Assert.Single(Assert.IsType<List<Action>>(step["Tutorial_PlanetMap_clickCallback"])).Invoke();
        Assert.Equal(DecorationType.building, Screen.CurrType);
    }

    /// <summary>
    /// The enum is cast from a number that the screen has no hint for. It must log the error and
    /// leave both its page and HintType untouched.
    /// </summary>
    [Fact]
    public void A_value_that_is_no_hint_is_logged_and_shows_nothing()
    {
        Screen.ShowErrMessage((ErrMsgType)7);
        Assert.Contains(MapMediator.ErrMsgError, world.Logs.Messages(LogType.Error));
        Assert.Equal((int)c1State.Normal, Page(View, "c1"));
        Assert.Null(Screen.HintType);
    }

    /// <summary>
    /// Hands each notification it is executed with to the delegate. The parameter heard is that
    /// delegate and not the outer class's list of the same name.
    /// </summary>
    private sealed class Tap(Action<INotification> heard) : BaseCommand
    {
        public override void Execute(INotification notification) => heard(notification);
    }
}
