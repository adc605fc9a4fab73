/*
 * Drives the whole map screen: opening, painting, autosave, clearing and the ways out, with the
 * stored surface read back from the server. Listen adds taps that record notifications in heard,
 * so it must run before the events a test wants to see. A test then usually opens the map, chooses
 * a terrain, waits for an autosave tick, paints and steps the world until a condition holds or its
 * time is up. The map is rebuilt after a clear, so the grid and the model are looked up afresh
 * instead of being kept.
 */
using App.Tests.Assets;
using Config;
using Engine;
using Loading;
using Mvc;
using Network;
using PlanetMap;
using MapSystem = PlanetMap.System;

namespace App.Tests.PlanetMap;

// Opening, painting, saving and leaving the home planet's map against the real local server.
[Collection(AssetsCollection.Name)]
public sealed class MapRoadTests : IDisposable
{
    private readonly MapWorld world = new();
    private readonly List<(string Name, object? Body)> heard = [];

    public void Dispose() => world.Dispose();

    private void Listen(params string[] names)
    {
        // Each tap is registered under a key of its own, so it runs beside the commands the game
        // has for the same notification.
        foreach (var name in names)
            MapWorld.Facade.RegisterCommand(name, "Tap." + name, () => new Tap(n => heard.Add((n.Name, n.Body))));
    }

    private static QuadGrid Grid => MapManager.Grid!;

    private static byte[] Surface() => TerrainSurface.Take(Grid);

    /// <summary>
    /// Puts a surface on the server before the map opens, and fails the test at once if the server
    /// refuses it.
    /// </summary>
    private void Store(byte[] surface) =>
        Assert.Equal(ResultCode.Success, world.Call<PlanetSurfaceReq, PlanetSurfaceResp>(OpCode.PlanetSurface,
            new PlanetSurfaceReq { PlanetDataId = world.HomePlanet, Surface = Google.Protobuf.ByteString.CopyFrom(surface) }).Result);

    private static void ChooseTerrain(int type)
    {
        var model = MapWorld.Model!;
        // Choosing a terrain item is what sets the brush; for these items the id is the terrain
        // type.
        model.MCurrentPlanetObject = model.mListConfig_PO_Terrain.First(i => i.Id == type);
    }

    private static void Paint(int x, int z) => MapEditor.GetInstance().EditCell(Grid.GetCell(new QuadCoordinates(x, z)));

    // Right after an autosave tick, so the next one is almost 5 s away.
    private void AfterTick()
    {
        // Works only if the test listens to SaveTerrain; otherwise the count stays 0 and the wait
        // fails.
        var ticks = heard.Count(h => h.Name == Noti.SaveTerrain);
        Assert.True(world.Step(() => heard.Count(h => h.Name == Noti.SaveTerrain) > ticks, 10));
    }

    [Fact]
    public void The_map_opens_in_order_and_shows_the_stored_surface()
    {
        // Slices 0 to 7 in turn, so a swapped or shifted cell would show in the comparison.
        var stored = Enumerable.Range(0, 400).Select(i => (byte)(i % 8)).ToArray();
        Store(stored);
        Listen(Noti.Init, Noti.RequestTaskData, Noti.RequestData, Noti.ReplaceSky, Noti.InitTerrain, Noti.SaveTerrain,
            Noti.InitPlanetObjectsCommand, LoadingNoti.RemoveLoadingMediator, MapSystem.RequireCourseData, Noti.RecordRed);
        world.Open();

        Assert.Equal(stored, Surface());
        Assert.Equal(stored, MapWorld.Model!.TerrainTypes);
        Assert.Equal(world.HomePlanet, MapWorld.Model.PlanetID);
        // RecordRed is left out of the order and only checked for its body, the first sky's id.
        var order = heard.Select(h => h.Name).Where(n => n != Noti.RecordRed).ToList();
        Assert.Equal([MapSystem.RequireCourseData, Noti.Init, Noti.RequestTaskData, Noti.RequestData, Noti.ReplaceSky, Noti.InitTerrain,
            Noti.SaveTerrain, Noti.InitPlanetObjectsCommand, LoadingNoti.RemoveLoadingMediator], order);
        var firstSky = MapWorld.Facade.RetrieveProxy<ConfigProxy>()!.GetAll<Sky>()[0].Id;
        Assert.Contains((Noti.RecordRed, (object?)firstSky), heard);
        Assert.Equal(new Vector3(100f, 0f, 100f), MapCameraConroller.Current!.originFocusPoint);
        // The editor stays off until a terrain is chosen.
        Assert.False(MapEditor.Current!.enabled);
        Assert.Empty(world.Alerts);
    }

    [Fact]
    public void A_fresh_planet_opens_with_400_slice_0_cells()
    {
        Assert.Empty(world.StoredSurface());
        world.Open();
        // The server holds nothing for this planet, and the model fills in one zero byte per cell:
        // 20 * 20 = 400.
        Assert.Equal(new byte[400], MapWorld.Model!.TerrainTypes);
        Assert.All(Grid.cells, c => Assert.Equal(0, c.TerrainTypeIndex));
    }

    [Fact]
    public void The_texture_array_has_one_slice_per_texture_the_terrain_types_list()
    {
        world.Open();
        var config = MapWorld.Facade.RetrieveProxy<ConfigProxy>()!;
        // Counted over the four terrain rows, as the array has to match what they list.
        var listed = Enumerable.Range(0, 4).Sum(t => config.GetConfig<Terrain>(t)!.TextureArr.Count);
        var array = Assert.IsType<Texture2DArray>(Grid.chunkMaterial.mainTexture);
        Assert.Equal(listed, array.depth);
        Assert.All(Grid.chunks, c => Assert.Same(Grid.chunkMaterial, c.quadMesh!.GetComponent<MeshRenderer>()!.sharedMaterial));
    }

    [Fact]
    public void Painted_cells_reach_the_server_with_the_next_autosave()
    {
        Listen(Noti.SaveTerrain, Noti.PlayAudioTerrain);
        world.Open();
        ChooseTerrain(1);
        Assert.True(MapEditor.Current!.enabled);
        // Without this the next autosave could fall between painting and the checks that nothing
        // has been sent yet.
        AfterTick();
        heard.Clear();
        Paint(0, 0);
        Paint(1, 0);
        Paint(1, 0);
        Paint(2, 0);
        // Four strokes but three sounds: painting (1, 0) again is silent. The body is true for the
        // first cell of a run and false for those that continue it.
        Assert.Equal([true, false, false], heard.Where(h => h.Name == Noti.PlayAudioTerrain).Select(h => h.Body));
        Assert.True(MapWorld.Model!.TerrainIsDirty);
        var painted = Surface();
        // Terrain 1 owns slices 2 to 4 and the slice is drawn at random, so only the range is
        // certain. The first three bytes are x = 0 to 2 of row z = 0.
        Assert.All(painted.Take(3), b => Assert.InRange(b, 2, 4));
        Assert.Empty(world.StoredSurface());

        // The dirty flag is read only after this message, since it is cleared by a completed save.
        Assert.True(world.Step(() => world.Logs.Contains(LogType.Log, "Terrain saved!")));
        Assert.False(MapWorld.Model.TerrainIsDirty);
        // The server must hold the slices drawn while painting, not a fresh draw.
        Assert.Equal(painted, world.StoredSurface());
    }

    [Fact]
    public void Painting_plays_the_first_cell_sound_then_the_continuing_one_which_stops_after_painting_stops()
    {
        Listen(Noti.ScheduleStopTerrainAudio);
        world.Open();
        ChooseTerrain(0);
        var row = MapWorld.Facade.RetrieveProxy<ConfigProxy>()!.GetConfig<Terrain>(0)!;
        var screen = MapWorld.Facade.RetrieveMediator<MapMediator>()!;
        Paint(0, 0);
        Paint(1, 0);
        // The first cell asks for Voice and the second for VoiceKeep; both need a moment to start
        // playing.
        Assert.True(world.Step(() => screen.HaveAudio(row.Voice) && screen.HaveAudio(row.VoiceKeep), 5));
        Assert.True(world.Step(() => heard.Count > 0, 1));
        // One more cell withdraws the pending stop, and a second without painting brings it back.
        Paint(2, 0);
        Assert.False(screen.ShouldStopTerrainAudio);
        world.StepSeconds(1.0);
        Assert.True(screen.ShouldStopTerrainAudio);
        var checks = heard.Count;
        world.StepSeconds(2.0);
        // The check comes about every half second, so two seconds hold around four; a second chain
        // would give about eight.
        Assert.InRange(heard.Count - checks, 3, 5);
    }

    [Fact]
    public void With_no_brush_a_painted_cell_changes_nothing_and_none_is_logged()
    {
        world.Open();
        Paint(3, 3);
        Assert.Equal(0, Grid.GetCell(new QuadCoordinates(3, 3))!.TerrainTypeIndex);
        Assert.False(MapWorld.Model!.TerrainIsDirty);
        // A null cell is logged and ignored, not thrown on.
        MapEditor.GetInstance().EditCell(null);
        Assert.True(world.Logs.Contains(LogType.Log, MapEditor.ExceptionFix));
        ChooseTerrain(0);
        // Any item that is not a terrain takes the brush away, and so would null if the plant list
        // were empty.
        MapWorld.Model.MCurrentPlanetObject = MapWorld.Model.mListConfig_PO_Planet.FirstOrDefault();
        Assert.Equal(-1, MapWorld.Model.SelectedTerrainType);
        Assert.False(MapEditor.Current!.enabled);
    }

    [Fact]
    public void Back_goes_to_the_galaxy_focused_on_the_planet_and_sends_a_dirty_terrain_first()
    {
        Listen(Noti.SaveTerrain, LoadingNoti.LoadWaitTime);
        world.Open();
        ChooseTerrain(3);
        AfterTick();
        Paint(5, 5);
        var painted = Surface();
        MapWorld.Facade.SendNotification(Noti.Exit);
        var cloud = Assert.IsType<LoadingData_WaitTime>(heard.Last(h => h.Name == LoadingNoti.LoadWaitTime).Body);
        Assert.Equal((1.5f, E_LoadingType.E_Cloud, false), (cloud.duration, cloud.loadingType, cloud.isAutoRemove));
        // The map is still open right after Exit: it goes only once the cloud covers the screen.
        Assert.True(world.MapOpen);

        Assert.True(world.Step(() => MapWorld.Facade.RetrieveSystem<Planet.PlanetSystem>() is not null, 5));
        Assert.False(world.MapOpen);
        Assert.Null(MapWorld.Model);
        // The galaxy opens on the planet just left, so its id has to outlive the map's model.
        Assert.Equal(world.HomePlanet, MapWorld.Facade.RetrieveProxy<Planet.PlanetProxy>()!.GetInitFocusPlanetId());
        // Nothing was stored before, so a length of 400 means the save sent on leaving has
        // arrived.
        Assert.True(world.Step(() => world.StoredSurface().Length == 400, 3));
        Assert.Equal(painted, world.StoredSurface());
        Assert.False(MapScene.Held);
    }

    [Theory]
    [InlineData(Noti.OpenMainPage)]
    [InlineData(Noti.OpenCourseSelected)]
    [InlineData(Noti.OpenCourseSubSystem)]
    public void Leaving_for_the_scripts_screens_removes_the_map_and_sends_a_dirty_terrain_first(string road)
    {
        Listen(Noti.SaveTerrain);
        // The course roads read this proxy, which opening the map does not register here.
        MapWorld.Facade.RegisterProxy<CSCourseDataSystem.CourseDataProxy>();
        world.Open();
        ChooseTerrain(2);
        AfterTick();
        Paint(7, 7);
        var painted = Surface();
        MapWorld.Facade.SendNotification(road, road == Noti.OpenCourseSubSystem ? "Artifact/System" : null);
        // Unlike the way back to the galaxy, these roads take the map down within the call itself.
        Assert.False(world.MapOpen);
        Assert.True(world.Step(() => SceneManager.IsSceneLoaded(MapExits.MainScene), 3));
        Assert.True(world.Step(() => world.StoredSurface().Length == 400, 3));
        Assert.Equal(painted, world.StoredSurface());
        // The jump keys end in the user id, and GetInt gives 0 for a key that was never set, which
        // stands for no jump.
        var uid = LocalUserInfoHelper.Instance.GetUserID();
        Assert.Equal(road == Noti.OpenMainPage ? 1 : 0, PlayerPrefs.GetInt(MapExits.MainPageJumpKey + uid));
        // Every course counts as unlocked before the course list has come: the newest is the all-unlocked answer.
        Assert.Equal(road == Noti.OpenCourseSelected ? 10101 : 0, PlayerPrefs.GetInt(MapExits.CourseSelectJumpKey + uid));
    }

    [Fact]
    public void Map_data_that_fails_alerts_and_goes_back_to_the_galaxy_without_saving()
    {
        Listen(Noti.SaveTerrain, Noti.InitPlanetObjectsCommand);
        // An id that is not one of this player's planets, so the request for its data fails. The
        // system is registered directly because this map never finishes opening.
        MapWorld.Facade.RegisterSystem<MapSystem>(world.HomePlanet + 1000);
        Assert.True(world.Step(() => MapWorld.Facade.RetrieveSystem<Planet.PlanetSystem>() is not null, 10), "The map hung on its data.");
        Assert.Equal([RequestMapDataCommand.FailedText], world.Alerts);
        // Saving here would send a surface that was never loaded.
        Assert.DoesNotContain(heard, h => h.Name is Noti.SaveTerrain or Noti.InitPlanetObjectsCommand);
        Assert.Null(MapEditor.Current);
        Assert.Contains(world.Logs.Messages(LogType.Error), m => m.Contains("map data of planet", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Map_data_that_fails_in_the_server_link_or_comes_without_a_reply_ends_the_same_way(bool stateOk)
    {
        Listen(Noti.SaveTerrain);
        var real = world.World.Services.Transport;
        // The first reply succeeds as a whole but carries only another command's message; the
        // second fails as a whole. Both must end in the same alert and the same way back.
        world.World.Services.Transport = new MapDataFault(real, stateOk
            ? new CommonResp { State = true, Msgarr = { new Submsg { Cmd = (int)OpCode.UserPlanetList } } }
            : new CommonResp { State = false });
        MapWorld.Facade.RegisterSystem<MapSystem>(world.HomePlanet);
        Assert.True(world.Step(() => MapWorld.Facade.RetrieveSystem<Planet.PlanetSystem>() is not null, 10), "The map hung on its data.");
        Assert.Equal([RequestMapDataCommand.FailedText], world.Alerts);
        Assert.DoesNotContain(heard, h => h.Name == Noti.SaveTerrain);
    }

    // The map data's exchange ends as the test says; every other one reaches the server.
    private sealed class MapDataFault(IServerTransport real, CommonResp reply) : IServerTransport
    {
        public IServerTransfer Post(string url, byte[] envelope)
        {
            var transfer = new Net.ScriptedTransfer(url, CommonReq.Parser.ParseFrom(envelope));
            // Only the first message of the envelope decides which exchange is faked.
            if (transfer.Envelope.Msgarr[0].Cmd != (int)OpCode.UserPlanetGoods) return real.Post(url, envelope);
            transfer.Reply(reply);
            return transfer;
        }
    }

    [Fact]
    public void A_short_surface_alerts_and_goes_back_with_nothing_half_built()
    {
        Listen(Noti.SaveTerrain, Noti.InitPlanetObjectsCommand);
        // The data of this visit arrives cut short.
        MapWorld.Facade.RegisterCommand(Noti.Init, "Tap.Short", () => new Tap(_ =>
        {
            MapWorld.Facade.RemoveCommand(Noti.RequestData, typeof(RequestMapDataCommand));
            MapWorld.Model!.SetTerrainTypes(new byte[399]);
        }));
        MapWorld.Facade.RegisterSystem<MapSystem>(world.HomePlanet);
        // If the wait fails, the message shows the alerts and errors gathered so far, which say
        // where the opening stopped.
        Assert.True(world.Step(() => MapWorld.Facade.RetrieveSystem<Planet.PlanetSystem>() is not null, 10),
            string.Join("\n", world.Alerts.Concat(world.Logs.Messages(LogType.Error)).Concat(world.Logs.Messages(LogType.Exception))));
        Assert.Equal([InitTerrainCommand.ShortSurfaceText], world.Alerts);
        Assert.DoesNotContain(heard, h => h.Name is Noti.SaveTerrain or Noti.InitPlanetObjectsCommand);
        Assert.Contains(world.Logs.Messages(LogType.Error), m => m.Contains("399 bytes for 400 cells", StringComparison.Ordinal));
        // The short surface must not reach the server by way of a save either.
        Assert.Empty(world.StoredSurface());
    }

    [Fact]
    public void Clearing_stores_an_empty_surface_that_no_old_save_undoes_and_the_map_starts_anew()
    {
        Listen(Noti.SaveTerrain, "NotiNewMapRecordNewDataCommand");
        Store(Enumerable.Repeat((byte)3, 400).ToArray());
        world.Open();
        var first = MapWorld.Model!;
        ChooseTerrain(1);
        AfterTick();
        // Leaves about 1.4 s until the next autosave, so the cell painted below is still unsaved
        // when the clear is sent.
        world.StepSeconds(3.6);
        Paint(4, 4);
        MapWorld.Facade.SendNotification(Noti.ClearMap);
        Assert.False(MapEditor.Current!.enabled);
        // Cleared at once, so that no later save of the old model can write its cells over the
        // emptied surface.
        Assert.False(first.TerrainIsDirty);

        // A restart is recognised by a different model instance; the mediator shows that the new
        // map's screen is there as well.
        Assert.True(world.Step(() => MapWorld.Model is { } m && !ReferenceEquals(m, first) && MapWorld.Facade.RetrieveMediator<MapMediator>() is not null, 15));
        Assert.Contains(heard, h => h.Name == "NotiNewMapRecordNewDataCommand");
        Assert.Equal(-1, MapWorld.Model!.SelectedTerrainType);
        Assert.Equal(new byte[400], MapWorld.Model.TerrainTypes);
        Assert.All(Grid.cells, c => Assert.Equal(0, c.TerrainTypeIndex));
        // Longer than one autosave interval, so a leftover save of the old map or a needless one
        // of the new map would have shown up by now.
        world.StepSeconds(6);
        Assert.Empty(world.StoredSurface());
    }

    [Fact]
    public void A_refused_clear_leaves_the_brush_the_dirty_terrain_and_the_autosave_running()
    {
        Listen(Noti.SaveTerrain);
        world.Open();
        ChooseTerrain(0);
        AfterTick();
        // Changed only after opening, so the clear names a planet the server refuses while the map
        // itself is sound.
        MapWorld.Model!.PlanetID = world.HomePlanet + 1000;
        Paint(2, 2);
        MapWorld.Facade.SendNotification(Noti.ClearMap);
        // The clear pauses the autosave while it waits for its answer; a refusal has to lift the
        // pause, or painting would no longer be saved.
        Assert.True(world.Step(() => !MapWorld.Model!.AutosavePaused, 5));
        Assert.True(MapEditor.Current!.enabled);
        Assert.True(world.MapOpen);
        Assert.Empty(world.Alerts);
    }

    [Fact]
    public void After_a_reset_one_autosave_chain_runs_and_leaving_holds_no_map_scene()
    {
        Listen(Noti.SaveTerrain);
        world.Open();
        var first = MapWorld.Model!;
        MapWorld.Facade.SendNotification(Noti.ClearMap);
        // Waits for the rebuilt map, so that the counting below starts with the new model alone.
        Assert.True(world.Step(() => MapWorld.Model is { } m && !ReferenceEquals(m, first) && MapWorld.Facade.RetrieveMediator<MapMediator>() is not null, 15));
        var second = MapWorld.Model!;
        heard.Clear();
        world.StepSeconds(20.5);
        // The body of SaveTerrain is the model it was raised for; a tick left over from the old
        // map would carry the first one.
        Assert.All(heard, h => Assert.Same(second, h.Body));
        // At one tick every 5 s, 20.5 s hold four or five. Two chains would give at least eight.
        Assert.InRange(heard.Count, 4, 5);

        MapWorld.Facade.SendNotification(Noti.Exit);
        Assert.True(world.Step(() => MapWorld.Facade.RetrieveSystem<Planet.PlanetSystem>() is not null, 5));
        // Gives the scene's release a little time after the galaxy has appeared.
        world.StepSeconds(0.5);
        Assert.False(MapScene.Held);
    }

    [Fact]
    public void A_quick_return_runs_one_autosave_chain()
    {
        Listen(Noti.SaveTerrain);
        world.Open();
        MapWorld.Facade.SendNotification(Noti.Exit);
        Assert.True(world.Step(() => MapWorld.Facade.RetrieveSystem<Planet.PlanetSystem>() is not null, 5));
        // Returns as soon as the galaxy is there, when a tick scheduled by the first visit could
        // still be pending.
        MapWorld.Facade.SendNotification(Planet.PlanetNotif.ShowPlanetMap, world.HomePlanet);
        Assert.True(world.Step(() => MapWorld.Facade.RetrieveMediator<MapMediator>() is not null, 15));
        var model = MapWorld.Model!;
        heard.Clear();
        world.StepSeconds(20.5);
        // As after a reset, the ticks must all belong to the current model, and their number must
        // fit a single chain.
        Assert.All(heard, h => Assert.Same(model, h.Body));
        Assert.InRange(heard.Count, 4, 5);
    }

    /// <summary>
    /// Hands each notification to the given action, which lets a test record it or step in while
    /// the map opens.
    /// </summary>
    private sealed class Tap(Action<INotification> heard) : BaseCommand
    {
        public override void Execute(INotification notification) => heard(notification);
    }
}
