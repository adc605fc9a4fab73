/*
 * Drives the planet map through the same notifications its screen sends and follows each change
 * through three places: the scene objects of the map manager, the records of the model, and the
 * goods the server has stored. Each test gets an opened map from the constructor, triggers a
 * command, then steps the world until the answer has arrived. What is checked before a step shows
 * the local effect of the command, and what is checked after it shows the effect of the server's
 * answer. Several tests leave and reopen the map, so that what they read then can only come from
 * stored data.
 */
using App.Tests.Assets;
using Engine;
using Mvc;
using Network;
using PlanetMap;
using MapObject = PlanetMap.PlanetObject;

namespace App.Tests.PlanetMap;

// Placing, turning and removing goods, claiming tasks, read marks and the sky against the real local
// server, checked again after the map was left and opened anew.
[Collection(AssetsCollection.Name)]
public sealed class PlacementRoadTests : IDisposable
{
    private const int Pine = 2001;
    private const int Lighthouse = 2007;

    private readonly MapWorld world = new();

    public PlacementRoadTests()
    {
        world.Open();
        // A release needs enough crystals to get past the money check. The theory below sets the
        // count to 0 and gets the Money hint for the same good.
        LocalUserInfoHelper.Instance.SetUserAccountInfo("""{"jiejingCount": 100}""");
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// These three look up the current map on every use, so after a reopening they give the new one
    /// and not the one that was left. They may be used only while a map is open.
    /// </summary>
    private static MapManager Manager => MapManager.Current!;
    private static MapProxy Model => MapWorld.Model!;
    private static MapMediator Screen => MapWorld.Facade.RetrieveMediator<MapMediator>()!;

    /// <summary>
    /// First throws when none of the three lists holds the id, so a wrong id fails the test here
    /// and not later as a null item.
    /// </summary>
    private static PlanetShopItem Item(int good) =>
        new[] { DecorationType.plant, DecorationType.animal, DecorationType.building }.SelectMany(Model.GetListConfigPOByType).First(i => i.Id == good);

    // What the map screen does for a drag from the list that ends over cell (x, z).
    private void DragAndRelease(int good, int x, int z)
    {
        var item = Item(good);
        Model.MCurrentPlanetObject = item;
        MapWorld.Facade.SendNotification(Noti.BeginPlacingObject);
        // The dummy is not there at once after the notification, and the lines below need it, so
        // the world is stepped until it exists.
        Assert.True(world.Step(() => Manager.GetDummyObject() is not null, 10));
        var cell = MapManager.Grid!.GetCell(new QuadCoordinates(x, z))!;
        Manager.GetDummyObject()!.SetCell(cell, true);
        Manager.isFingerOnMap = true;
        // The target cell is written twice, once to the dummy in the scene and once to the record
        // being placed. Both must name the same cell before the release is sent.
        Model.PlacingObjectVO!.Coord = cell.coordinates;
        MapWorld.Facade.SendNotification(Noti.EndPlacingObject, item);
    }

    /// <summary>
    /// Asks the server itself on each call and bypasses the model, so a difference between what is
    /// shown and what is stored comes to light.
    /// </summary>
    private PlanetGoodInfo[] StoredGoods() =>
        [.. world.Call<UserPlanetGoodsReq, UserPlanetGoodsResp>(OpCode.UserPlanetGoods, new UserPlanetGoodsReq { PlanetDataId = world.HomePlanet }).List];

    private void Reopen()
    {
        MapWorld.Facade.SendNotification(Noti.Exit);
        // The map may be asked for again only when the planet system is back. The second wait
        // covers the screen and the manager but not the stored goods, so callers wait for those
        // themselves.
        Assert.True(world.Step(() => MapWorld.Facade.RetrieveSystem<Planet.PlanetSystem>() is not null, 10));
        MapWorld.Facade.SendNotification(Planet.PlanetNotif.ShowPlanetMap, world.HomePlanet);
        Assert.True(world.Step(() => MapWorld.Facade.RetrieveMediator<MapMediator>() is not null && MapManager.Current is not null, 15));
        LocalUserInfoHelper.Instance.SetUserAccountInfo("""{"jiejingCount": 100}""");
    }

    // A stand-in whose id the server does not know: it refuses every change to it.
    private static MapObject Unknown(int id)
    {
        var vo = PlanetObjectVO.ParseFrom(new PlanetGoodInfo { Id = id, GoodId = Pine, PositionX = 12, PositionZ = 12 });
        var obj = new MapObject(vo, new GameObject("stand-in"));
        obj.SetCell(MapManager.Grid!.GetCell(vo.Coord), true);
        // The record goes into the model and the object into the manager, as for a real good, but
        // no request is sent. The server therefore has nothing under this id.
        Assert.True(Model.AddPlanetObj(vo));
        Assert.True(Manager.AddPlanetObj(obj));
        return obj;
    }

    [Fact]
    public void A_good_placed_turned_and_removed_survives_a_reopening_as_the_server_stored_it()
    {
        DragAndRelease(Pine, 3, 4);
        // No step has run since the release, so no answer has been handled: the cell still has no
        // object. It appears only with the id that the server gave.
        Assert.Null(Manager.GetPlanetObj(new QuadCoordinates(3, 4)));
        Assert.True(world.Step(() => Model.GetAllPlanetObj().Length == 1, 10));
        var id = Model.GetAllPlanetObj()[0].Id;
        Assert.True(id > 0);
        Assert.Equal(id, Manager.GetPlanetObj(new QuadCoordinates(3, 4))!.Id);
        Assert.Equal((Pine, 3, 4, 0), StoredGoods().Select(g => (g.GoodId, g.PositionX, g.PositionZ, g.PositionY)).Single());
        Assert.Contains(world.Logs.Messages(LogType.Log), m => m.Contains("Placed good 2001 at (3, 4)", StringComparison.Ordinal));

        MapWorld.Facade.SendNotification(Noti.RotateObject, id);
        // One turn takes the angle from 0 to 270, and it shows before the server has answered. The
        // stored value is compared only after IsTurning has ended.
        Assert.Equal(270, Manager.GetPlanetObj(id)!.PlanetObjectVO.RotationY);
        Assert.True(world.Step(() => !RoateObjectCommand.IsTurning(id), 10));
        // The stored record carries the angle in PositionY; it is not a height.
        Assert.Equal(270, StoredGoods().Single().PositionY);

        DragAndRelease(Pine, 3, 4);
        Assert.Equal(ErrMsgType.PositionUsed, Screen.HintType);
        // A request sent by mistake would need time to reach the store, so the count is taken only
        // after half a second.
        world.StepSeconds(0.5);
        Assert.Single(StoredGoods());

        Reopen();
        Assert.True(world.Step(() => MapManager.Current?.GetPlanetObj(id) is not null, 10));
        var again = Manager.GetPlanetObj(id)!;
        // Place and angle now come from the stored record, since the reopening has built a new
        // manager and new objects.
        Assert.Equal((3, 4, 270), (again.Coordinates.X, again.Coordinates.Z, again.PlanetObjectVO.RotationY));
        Assert.Equal(270f, again.gameObject.transform.eulerAngles.y, 0.01f);
        Assert.Same(again, Manager.GetPlanetObj(new QuadCoordinates(3, 4)));

        MapWorld.Facade.SendNotification(Noti.RemoveObject, id);
        Assert.True(world.Step(() => Manager.GetPlanetObj(id) is null, 10));
        Assert.Null(Model.GetPlanetObj(id));
        Assert.True(Manager.IsPointEmpty(3, 4));
        Assert.Empty(StoredGoods());
        Reopen();
        // An empty map gives no condition to wait for, so a fixed time is stepped in which goods
        // still stored would have shown up.
        world.StepSeconds(0.5);
        Assert.Empty(Manager.PlanetObjects);
        Assert.Empty(Model.GetAllPlanetObj());
    }

    [Fact]
    public void A_second_placement_on_cells_still_on_their_way_is_refused_before_it_is_sent()
    {
        var cell = new QuadCoordinates(6, 6);
        // Both requests go out without a step between them. The second can therefore meet only the
        // reservation of cell (6, 6), not a finished object.
        foreach (var _ in new[] { 1, 2 })
        {
            var vo = PlanetObjectVO.ParseFrom(Item(Pine));
            vo.Coord = cell;
            Model.PlacingObjectVO = vo;
            MapWorld.Facade.SendNotification(Noti.PlaceObject);
        }
        Assert.Equal(ErrMsgType.PositionUsed, Screen.HintType);
        Assert.True(Manager.IsReserved(cell));
        // Waits for the record and for the release of the reservation, because the cell must pass
        // from reserved to occupied. The extra half second would reveal a second good.
        Assert.True(world.Step(() => Model.GetAllPlanetObj().Length == 1 && !Manager.IsReserved(cell), 10));
        world.StepSeconds(0.5);
        Assert.Single(Model.GetAllPlanetObj());
        Assert.Single(StoredGoods());
        Assert.Single(Manager.PlanetObjects);
    }

    [Fact]
    public void A_placement_the_server_refuses_leaves_no_trace_and_frees_its_cells()
    {
        // Builds the record straight from the configuration and sends PlaceObject itself, so the
        // checks made on a release are skipped and the refusal comes from the server.
        var vo = PlanetObjectVO.ParseFrom(new PlanetShopItemNormal(MapWorld.Facade.RetrieveProxy<ConfigProxy>()!.GetConfig<Config.PlanetObject>(Lighthouse)));
        vo.Coord = new QuadCoordinates(8, 8);
        Model.PlacingObjectVO = vo;
        MapWorld.Facade.SendNotification(Noti.PlaceObject);
        Assert.True(Manager.IsReserved(vo.Coord));
        Assert.True(world.Step(() => !Manager.IsReserved(vo.Coord), 10));
        world.StepSeconds(0.3);
        Assert.Empty(Model.GetAllPlanetObj());
        Assert.Empty(Manager.PlanetObjects);
        Assert.True(Manager.IsPointEmpty(8, 8));
        // A record has the id -1 until the server gives it one, so -1 here shows that the refusal
        // left it unchanged.
        Assert.Equal(-1, vo.Id);
        Assert.Empty(StoredGoods());
        Assert.Contains(world.Logs.Messages(LogType.Log), m => m.Contains("Placing good 2007 at (8, 8) failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_removal_keeps_the_object()
    {
        var obj = Unknown(987654);
        MapWorld.Facade.SendNotification(Noti.RemoveObject, obj.Id);
        // A refused removal changes nothing that could be waited for, so the log line serves as
        // the sign that the answer was handled.
        Assert.True(world.Step(() => world.Logs.Messages(LogType.Log).Any(m => m.Contains("Removing object 987654: 0", StringComparison.Ordinal)), 10));
        Assert.Same(obj, Manager.GetPlanetObj(obj.Id));
        Assert.NotNull(Model.GetPlanetObj(obj.Id));
        Assert.False(Manager.IsPointEmpty(12, 12));
    }

    [Fact]
    public void A_refused_turn_turns_back()
    {
        var obj = Unknown(987655);
        MapWorld.Facade.SendNotification(Noti.RotateObject, obj.Id);
        Assert.Equal(270, obj.PlanetObjectVO.RotationY);
        // The second turn comes while the first is still open and is ignored. The angle stays at
        // 270, where another step of the same size would give 180.
        MapWorld.Facade.SendNotification(Noti.RotateObject, obj.Id);
        Assert.Equal(270, obj.PlanetObjectVO.RotationY);
        Assert.True(world.Step(() => !RoateObjectCommand.IsTurning(obj.Id), 10));
        // The refusal takes back the turn that was shown early, in the record and on the scene
        // object alike.
        Assert.Equal(0, obj.PlanetObjectVO.RotationY);
        Assert.Equal(0f, obj.gameObject.transform.eulerAngles.y, 0.01f);
    }

    [Fact]
    public void The_task_list_arrives_and_a_task_the_server_refuses_stays_receivable()
    {
        Assert.True(world.Step(() => Model.IsInitTaskResp(), 10));
        var task = Model.GetTheHighestPriorityTask(Config.TaskType.Card)!;
        Assert.False(task.IsComplete);
        var success = 0;
        // Counts the success notifications. The refused task must raise none and must not be
        // marked complete.
        MapWorld.Facade.RegisterCommand(Noti.CompleteTaskSuccess, "Tap.success", () => new Tap(() => success++));
        MapWorld.Facade.SendNotification(Noti.CompleteTask, task);
        world.StepSeconds(1);
        Assert.False(task.IsComplete);
        Assert.Equal(0, success);
    }

    [Fact]
    public void A_read_mark_reaches_the_server_once_and_comes_back_with_the_map_data()
    {
        // The read marks are null until the map data has arrived, and a mark can be recorded only
        // after that.
        Assert.True(world.Step(() => Model.reds is not null, 10));
        MapWorld.Facade.SendNotification(Noti.RecordRed, Pine);
        MapWorld.Facade.SendNotification(Noti.RecordRed, Pine);
        Assert.False(Model.IsShowRed(Pine));
        world.StepSeconds(0.5);
        Reopen();
        Assert.True(world.Step(() => Model.reds is not null, 10));
        Assert.False(Model.IsShowRed(Pine));
        // The list was loaded anew by the reopening, so a count of 1 shows that the mark was
        // stored and that sending it twice did not double it.
        Assert.Equal(1, Model.reds!.Count(r => r == Pine));
    }

    [Fact]
    public void A_sky_shows_with_one_holder_and_a_late_effect_of_an_earlier_choice_is_dropped()
    {
        var starry = Model.GetPlanetSky(302)!;
        var clear = Model.GetPlanetSky(301)!;
        Model.SetCurrentPlanetShopSky(starry);
        MapWorld.Facade.SendNotification(Noti.ReplaceSky, true);
        // The second choice follows without a step, so the effect of the starry sky is still
        // loading. When it arrives it no longer belongs to the current sky and must not be shown.
        Model.SetCurrentPlanetShopSky(clear);
        MapWorld.Facade.SendNotification(Noti.ReplaceSky);
        world.StepSeconds(1);
        Assert.Null(Model.CurrentEffect);
        Assert.Null(GameObject.Find("TwinkleStars"));
        // Each change of sky must reuse or replace the holder, so exactly one may stand among the
        // root objects.
        Assert.Equal(1, SceneObjects().Count(o => o.name == ReplaceSkyCommand.HolderName));
        Assert.Equal(Path.GetFileNameWithoutExtension(clear.GetSkyPath()), AssetName(RenderSettings.skybox));

        // Choosing the starry sky again without interruption shows that its effect does load, so
        // its absence above came from the changed choice.
        Model.SetCurrentPlanetShopSky(starry);
        MapWorld.Facade.SendNotification(Noti.ReplaceSky);
        Assert.True(world.Step(() => Model.CurrentEffect is not null, 10));
        Assert.Equal(1, SceneObjects().Count(o => o.name == ReplaceSkyCommand.HolderName));
        Assert.Equal(Path.GetFileNameWithoutExtension(starry.GetSkyPath()), AssetName(RenderSettings.skybox));
    }

    /// <summary>
    /// The first case has a free cell but 0 crystals. The second has 200 crystals and a cell that
    /// exists in column 19, the last of 20, yet the good is reported as out of the map.
    /// </summary>
    [Theory]
    [InlineData(Pine, 5, 5, 0, ErrMsgType.Money)]
    [InlineData(2005, 19, 5, 200, ErrMsgType.PositionOut)]
    public void A_release_the_map_cannot_take_shows_its_hint_and_sends_nothing(int good, int x, int z, int crystals, ErrMsgType hint)
    {
        LocalUserInfoHelper.Instance.SetUserAccountInfo($$"""{"jiejingCount": {{crystals}}}""");
        DragAndRelease(good, x, z);
        Assert.Equal(hint, Screen.HintType);
        // The dummy and the pending record are gone before any step, so the next drag starts
        // clean.
        Assert.Null(Manager.GetDummyObject());
        Assert.Null(Model.PlacingObjectVO);
        world.StepSeconds(0.5);
        Assert.Empty(StoredGoods());
        Assert.Empty(Manager.PlanetObjects);
    }

    [Fact]
    public void After_the_old_map_was_reset_its_stored_goods_stay_in_the_model_but_are_not_shown()
    {
        // Stores the good by a direct call, without the open map taking part. It gets into the
        // model only through the reopening.
        var placed = world.Call<CreatePlanetGoodNewReq, CreatePlanetGoodNewResp>(OpCode.CreatePlanetGoodNew,
            new CreatePlanetGoodNewReq { PlanetDataId = world.HomePlanet, GoodId = Pine, PositionX = 2, PositionZ = 2 });
        Assert.Equal(ResultCode.Success, placed.Result);
        LocalUserInfoHelper.Instance.SetUserClearMapData("""{"footprint": 9999}""");
        Reopen();
        // Waiting for the record in the model first gives the empty scene a meaning: the data has
        // arrived and the good was left out on purpose.
        Assert.True(world.Step(() => Model.GetPlanetObj(placed.Info.Id) is not null, 10));
        world.StepSeconds(0.5);
        Assert.Empty(Manager.PlanetObjects);
        Assert.True(Manager.IsPointEmpty(2, 2));
        Assert.Equal(0f, Model.GetGoldSpeed());
    }

    private static IEnumerable<GameObject> SceneObjects() =>
        SceneManager.GetActiveScene().GetRootGameObjects();

    /// <summary>
    /// A missing skybox gives an empty name, so the comparison fails with a readable difference
    /// instead of a null exception.
    /// </summary>
    private static string AssetName(Material? m) => m?.name ?? "";

    /// <summary>
    /// The factory makes a new instance on each call, so the count lives in the variable captured
    /// by the action and not in the command.
    /// </summary>
    private sealed class Tap(Action heard) : BaseCommand
    {
        public override void Execute(INotification notification) => heard();
    }
}
