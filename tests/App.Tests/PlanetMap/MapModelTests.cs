/*
 * Checks the map's model on small made-up tables, without opening a map. A test first registers
 * its tables, then lets Model register the proxy and fetch it back, because the proxy's lists and
 * slice runs come from those tables. From there it reads the model or changes it and listens for
 * notifications or logged errors. The world holds the shared services that some tests replace or
 * fill, and LogCapture collects what is logged.
 */
using Config;
using Engine;
using Mvc;
using PlanetMap;

namespace App.Tests.PlanetMap;

// The map's model: texture slices per terrain, the paint slice, income, selection and the lists.
public sealed class MapModelTests : IDisposable
{
    private readonly AppWorld world = new();
    private readonly LogCapture logs = new();

    public void Dispose()
    {
        logs.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Call it only after MapTables.Register, and once per test: it registers a new proxy.
    /// </summary>
    private static MapProxy Model()
    {
        AppFacade.GetInstance().RegisterProxy<MapProxy>();
        return AppFacade.GetInstance().RetrieveProxy<MapProxy>()!;
    }

    [Fact]
    public void Each_terrain_row_gets_its_run_of_slices_in_table_order()
    {
        MapTables.Register([3, 2, 4, 1]);
        // Each run starts where the one before ended: lengths 3, 2, 4 and 1 start at 0, 3, 5 and
        // 9.
        Assert.Equal([[0, 1, 2], [3, 4], [5, 6, 7, 8], [9]], Model().terrainIdxList);
    }

    [Fact]
    public void The_texture_array_is_as_deep_as_the_slices_the_terrains_list_not_the_texture_rows()
    {
        MapTables.Register([3, 2, 1, 1], unlistedTextures: 2);
        var config = AppFacade.GetInstance().RetrieveProxy<ConfigProxy>()!;
        // The terrains list 3 + 2 + 1 + 1 = 7 textures and two more rows belong to none, so the
        // table has 9 rows but the array only 7 slices.
        Assert.Equal(9, config.GetAll<TerrainTexture>().Length);
        Assert.Equal(7, InitTerrainCommand.TerrainSlices(config));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], InitTerrainCommand.TextureIds(config));
        Assert.Equal(7, Model().terrainIdxList.Sum(s => s.Length));
    }

    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(0, 2, 2)]
    [InlineData(1, 0, 3)]
    [InlineData(1, 1, 4)]
    [InlineData(2, 0, 5)]
    public void The_paint_slice_is_drawn_from_the_chosen_terrain_only(int type, int pick, int slice)
    {
        MapTables.Register([3, 2, 1, 1]);
        var picked = new List<int>();
        // Replaces the random draw: it records the upper bound asked for and returns the row's
        // fixed pick.
        world.Services.Pick = n => { picked.Add(n); return pick; };
        var model = Model();
        model.SelectedTerrainType = type;
        // The runs are 0-2, 3-4, 5 and 6. Type 1 with pick 1 gives 3 + 1 = 4.
        Assert.Equal(slice, model.RandomIdx());
        // One draw, bounded by the length of the chosen run. With no brush (-1) the answer is 0
        // and nothing is drawn.
        Assert.Equal(type < 0 ? [] : new[] { model.terrainIdxList[type].Length }, picked);
    }

    [Fact]
    public void A_registered_model_starts_with_no_brush_no_surface_and_empty_maps()
    {
        MapTables.Register([1, 1, 1, 1]);
        var model = Model();
        Assert.Equal(-1, model.SelectedTerrainType);
        Assert.False(model.hasSavedTerrain);
        Assert.Null(model.reds);
        Assert.Empty(model.planetObjDict);
        Assert.Equal(4, model.mListConfig_PO_Terrain.Count);
        Assert.Equal(2, model.mListConfig_PO_Sky.Count);
        model.SetTerrainTypes([]);
        // Even an empty surface counts as received; the flag tells whether data has come, not
        // whether it holds cells.
        Assert.True(model.hasSavedTerrain);
    }

    /// <summary>
    /// The rows fit 0.36 crystals per unit of profit, rounded down: 27 gives 9.72 and so 9, 100
    /// gives 36, and 2 gives 0.72 and so 0.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0f)]
    [InlineData(new[] { 27 }, 9f)]
    [InlineData(new[] { 20, 7 }, 9f)]
    [InlineData(new[] { 100 }, 36f)]
    [InlineData(new[] { 2 }, 0f)]
    public void Hourly_income_is_the_profit_sum_in_whole_crystals(int[] profits, float income)
    {
        MapTables.Register([1, 1, 1, 1], [.. profits.Select((p, i) => new PlanetObject { Id = 100 + i, Profit = p })]);
        var model = Model();
        // Income goes from the placed record through its GoodId to the catalogue row's profit.
        // Record ids start at 1 and catalogue ids at 100, so a mix-up of the two would show.
        for (var i = 0; i < profits.Length; i++) model.AddPlanetObj(new PlanetObjectVO { Id = i + 1, GoodId = 100 + i });
        Assert.Equal(income, model.GetGoldSpeed());
    }

    [Fact]
    public void Choosing_the_same_item_twice_announces_it_twice()
    {
        MapTables.Register([1, 1, 1, 1]);
        var model = Model();
        var heard = 0;
        AppFacade.GetInstance().RegisterCommand(Noti.SelectPlanetobject, "Tally", () => new Tally(() => heard++));
        var item = model.mListConfig_PO_Terrain[0];
        model.MCurrentPlanetObject = item;
        model.MCurrentPlanetObject = item;
        model.MCurrentPlanetObject = null;
        // Two for the same item and one for null: the setter announces each assignment without
        // comparing it with the value before.
        Assert.Equal(3, heard);
    }

    [Fact]
    public void A_hidden_building_leaves_the_list_for_good_once_the_unlocked_list_is_asked_for()
    {
        MapTables.Register([1, 1, 1, 1],
        [
            new PlanetObject { Id = 1, Type = PlanetObjectType.Building },
            new PlanetObject { Id = 2, Type = PlanetObjectType.Building, Hide = true },
            new PlanetObject { Id = 3, Type = PlanetObjectType.Plant },
        ]);
        var model = Model();
        // Asked before the unlocked list, the plain query still contains the hidden row 2.
        Assert.Equal([1, 2], model.GetListConfigPOByType(DecorationType.building).Select(i => i.Id));
        var unlocked = model.GetListConfigUnlockPOByType(DecorationType.building);
        // The unlocked query strips hidden rows from the model's own list and returns that list,
        // not a filtered copy. This is why the plain query below no longer finds row 2.
        Assert.Same(model.mListConfig_PO_Building, unlocked);
        Assert.Equal([1], model.GetListConfigPOByType(PlanetObjectType.Building).Select(i => i.Id));
    }

    [Fact]
    public void A_type_that_names_no_list_is_logged_and_answered_with_the_plants()
    {
        MapTables.Register([1, 1, 1, 1]);
        var model = Model();
        Assert.Same(model.mListConfig_PO_Planet, model.GetListConfigPOByType(DecorationType.none));
        Assert.Same(model.mListConfig_PO_Planet, model.GetListConfigPOByType((PlanetObjectType)7));
        // One error for each of the two unknown types above, counted before the valid types are
        // asked for.
        Assert.Equal(2, logs.Messages(LogType.Error).Count(m => m == MapProxy.UnknownTypeError));
        Assert.Same(model.mListConfig_PO_Terrain, model.GetListConfigPOByType(DecorationType.ground));
        Assert.Same(model.mListConfig_PO_Sky, model.GetListConfigPOByType(DecorationType.sky));
    }

    [Fact]
    public void Placed_records_come_as_a_new_array_each_time()
    {
        MapTables.Register([1, 1, 1, 1]);
        var model = Model();
        model.AddPlanetObj(new PlanetObjectVO { Id = 5 });
        model.AddPlanetObj(new PlanetObjectVO { Id = 6 });
        var all = model.GetAllPlanetObj();
        model.RemovePlanetObj(5);
        // Removing an id that was never placed is allowed and does nothing.
        model.RemovePlanetObj(99);
        // The array taken before the removal still has both records. They are sorted here because
        // the test relies on no order.
        Assert.Equal([5, 6], all.Select(v => v.Id).Order());
        Assert.Null(model.GetPlanetObj(5));
        Assert.Equal(6, model.GetPlanetObj(6)!.Id);
    }

    [Fact]
    public void Crystals_follow_the_account_record_and_read_0_without_one()
    {
        MapTables.Register([1, 1, 1, 1]);
        var model = Model();
        Assert.Equal(0, model.MCurrentGold);
        // The record arrives after the model was built, so the model has to read it when asked and
        // not keep an early value.
        LocalUserInfoHelper.Instance.SetUserAccountInfo("""{"jiejingCount": 42}""");
        Assert.Equal(42, model.MCurrentGold);
    }

    /// <summary>
    /// Runs the given action on each notification it is registered for, so a test can count them.
    /// </summary>
    private sealed class Tally(Action heard) : BaseCommand
    {
        public override void Execute(INotification notification) => heard();
    }
}
