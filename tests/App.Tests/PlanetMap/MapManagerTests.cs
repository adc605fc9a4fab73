/*
 * Checks how the map manager and grid decide which cells an object covers, whether it may be
 * placed, and what adding, moving, turning and removing do to occupancy. The constructor registers
 * three goods, builds a grid and hands it to the manager, which the tests then question. Make
 * builds an object and sets it on a cell without telling the manager; its cells count as taken
 * only after AddPlanetObj. Two types are called PlanetObject, so the catalogue row goes by Good
 * and the placed object by MapObject.
 */
using Config;
using Engine;
using PlanetMap;
using static App.Tests.PlanetMap.CatalogueTables;
using Good = Config.PlanetObject;
using MapObject = PlanetMap.PlanetObject;

namespace App.Tests.PlanetMap;

// Footprints, occupancy, verdicts and turning on the default 20 x 20 grid at the world origin.
public sealed class MapManagerTests : IDisposable
{
    private readonly AppWorld world = new();
    private readonly HeadlessHost host = new(new HostOptions { ConsoleLog = false });
    private readonly MapManager manager;
    private readonly QuadGrid grid;

    public MapManagerTests()
    {
        // Ids equal sizes here, so the good number passed to Make is also the side of its
        // footprint.
        Register([new Good { Id = 1, Size = 1 }, new Good { Id = 2, Size = 2 }, new Good { Id = 3, Size = 3, Type = PlanetObjectType.Building }]);
        grid = new GameObject("Quad Grid").AddComponent<QuadGrid>();
        manager = MapManager.GetInstance();
        manager.MapGrid = grid;
    }

    public void Dispose()
    {
        host.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The anchor cell is the footprint's lowest x and z. The default id of -1 serves trial objects
    /// that are never added.
    /// </summary>
    private MapObject Make(int good, int x, int z, int id = -1)
    {
        var vo = PlanetObjectVO.ParseFrom(new Network.PlanetGoodInfo { Id = id, GoodId = good, PositionX = x, PositionZ = z });
        var obj = new MapObject(vo, new GameObject("good " + good));
        obj.SetCell(grid.GetCell(vo.Coord), true);
        return obj;
    }

    [Fact]
    public void A_3x3_good_anchored_at_4_4_stands_at_the_centre_of_cells_4_to_6()
    {
        var obj = Make(3, 4, 4);
        // Cells are 10 units wide, so cells 4 to 6 span 40 to 70 and their middle is 55.
        Assert.Equal(new Vector3(55f, 0f, 55f), obj.CurrentPosition);
        Assert.Equal(9, obj.GetCells().Length);
        // Cells run along x first, then z: index 1 is (5, 4) and index 8, the last of nine, is (6,
        // 6).
        Assert.Equal((6, 6), (obj.GetCells()[8]!.coordinates.X, obj.GetCells()[8]!.coordinates.Z));
        Assert.Equal((5, 4), (obj.GetCells()[1]!.coordinates.X, obj.GetCells()[1]!.coordinates.Z));
        Assert.Equal(LayerMask.NameToLayer(MapObject.LayerName), obj.gameObject.layer);
        Assert.Same(obj, obj.gameObject.GetComponent<PlanetObjectComponent>()!.PlanetObject);
    }

    /// <summary>
    /// With cell (10, 10) taken, a size 2 good at x = 19 would need column 20 and counts as
    /// fingerOut even with the finger on the map. Size 3 at (8, 8) reaches 10 and collides, while
    /// at (7, 7) it ends at 9 and fits.
    /// </summary>
    [Theory]
    [InlineData(2, 19, 5, true, PlanetOperationType.fingerOut)]
    [InlineData(2, 18, 5, false, PlanetOperationType.fingerOut)]
    [InlineData(2, 18, 5, true, PlanetOperationType.succeed)]
    [InlineData(1, 10, 10, true, PlanetOperationType.notEmpty)]
    [InlineData(3, 8, 8, true, PlanetOperationType.notEmpty)]
    [InlineData(3, 7, 7, true, PlanetOperationType.succeed)]
    public void The_verdict_on_a_release(int good, int x, int z, bool fingerOnMap, PlanetOperationType verdict)
    {
        Assert.True(manager.AddPlanetObj(Make(1, 10, 10, id: 50)));
        var dummy = Make(good, x, z);
        manager.isFingerOnMap = fingerOnMap;
        Assert.Equal(verdict, manager.CanAddPlanetObject_ReturnType(dummy));
        Assert.Equal(verdict == PlanetOperationType.succeed, manager.CanAddPlanetObject(dummy));
        Assert.Equal(PlanetOperationType.others, manager.CanAddPlanetObject_ReturnType(null));
    }

    [Fact]
    public void Cells_held_for_a_placement_on_its_way_are_not_free_until_released()
    {
        // Size 2 at (3, 3) covers 3 to 4 on both axes, so the trial object at (4, 4) falls on a
        // held cell.
        var footprint = PlaceObjectCommand.Footprint(grid, new QuadCoordinates(3, 3), 2);
        Assert.True(manager.ReserveCells(footprint));
        var dummy = Make(1, 4, 4);
        manager.isFingerOnMap = true;
        Assert.Equal(PlanetOperationType.notEmpty, manager.CanAddPlanetObject_ReturnType(dummy));
        Assert.False(manager.ReserveCells(PlaceObjectCommand.Footprint(grid, new QuadCoordinates(4, 4), 1)));
        manager.ReleaseCells(footprint);
        Assert.Equal(PlanetOperationType.succeed, manager.CanAddPlanetObject_ReturnType(dummy));
    }

    [Fact]
    public void Removing_frees_every_cell_and_a_second_object_under_one_id_is_refused()
    {
        var castle = Make(3, 0, 0, id: 7);
        Assert.True(manager.AddPlanetObj(castle));
        // 400 cells less the 9 of the 3 x 3 footprint; (2, 2) below is its far corner.
        Assert.Equal(391, manager.EmptyCells().Count);
        Assert.Same(castle, manager.GetPlanetObj(new QuadCoordinates(2, 2)));
        var twin = Make(1, 15, 15, id: 7);
        Assert.False(manager.AddPlanetObj(twin));
        // The refused twin must leave its own cell free, although that cell was never the reason
        // for the refusal.
        Assert.True(manager.IsPointEmpty(15, 15));
        manager.RemovePlanetObj(7);
        Assert.Equal(400, manager.EmptyCells().Count);
        Assert.Null(manager.GetPlanetObj(7));
        // Column 20 lies just past the grid, and the lookup answers null instead of throwing.
        Assert.Null(manager.GetPlanetObj(new QuadCoordinates(20, 0)));
    }

    [Fact]
    public void A_one_cell_walker_steps_to_a_free_neighbour_and_not_onto_an_occupied_cell()
    {
        var walker = Make(1, 5, 5, id: 1);
        manager.AddPlanetObj(walker);
        manager.AddPlanetObj(Make(1, 7, 5, id: 2));
        Assert.True(manager.MoveObjToCell(walker, grid.GetCell(new QuadCoordinates(6, 5))!));
        Assert.True(manager.IsPointEmpty(5, 5));
        Assert.False(manager.IsPointEmpty(6, 5));
        Assert.False(manager.MoveObjToCell(walker, grid.GetCell(new QuadCoordinates(7, 5))!));
        // The accepted step moved the occupancy, not the position: 55 is still the centre of cell
        // 5, where cell 6 would give 65.
        Assert.Equal(new Vector3(55f, 0f, 55f), walker.CurrentPosition);
    }

    [Fact]
    public void Turning_keeps_whole_degrees_that_never_drift()
    {
        var obj = Make(3, 4, 4, id: 9);
        manager.AddPlanetObj(obj);
        // Each turn takes 90 degrees off, modulo 360, and returns the new angle.
        Assert.Equal([270, 180, 90, 0], Enumerable.Range(0, 4).Select(_ => manager.RotateObject(9)));
        // 4001 turns are 1000 full rounds and one more, so 0 ends at 270. A heading summed up in
        // floats could wander over that many.
        for (var i = 0; i < 4001; i++) manager.RotateObject(9);
        Assert.Equal(270, obj.PlanetObjectVO.RotationY);
        Assert.Equal(270f, obj.gameObject.transform.eulerAngles.y, 0.01f);
        // An id the manager does not hold is answered with 0.
        Assert.Equal(0, manager.RotateObject(12345));
    }
}
