/*
 * Exercises animals through MapManager instead of a bare occupancy: placing, walking, homes,
 * reservations and removal. The constructor registers the goods first, then gives the manager a
 * fresh grid, and last hooks the rest time and target pick. Put turns a server-style record into
 * an object and adds it to the map; Dummy builds a candidate that is only asked about and never
 * added. Tests set a target, step the host until the animal reaches a cell, then ask the manager
 * what it allows.
 */
using Config;
using Engine;
using PlanetMap;
using static App.Tests.PlanetMap.CatalogueTables;
using Good = Config.PlanetObject;
using MapObject = PlanetMap.PlanetObject;

namespace App.Tests.PlanetMap;

// Animals put on the map manager itself: they get their walking behaviour, walk over its cells and
// hold their home cells against placements until they leave the map.
public sealed class AnimalOnMapTests : IDisposable
{
    /// <summary>
    /// The ids tie the tests to the rows registered below. Still, Backwards and NoSpeed are the
    /// three ways of not moving: a speed of zero, a negative one and one left unset.
    /// </summary>
    private const int Rabbit = 1, Still = 2, Backwards = 3, NoSpeed = 4, Tree = 5, Castle = 6;

    private readonly AppWorld world = new();
    private readonly HeadlessHost host;
    private readonly MapManager manager;
    private readonly QuadGrid grid;
    private QuadCell? target;

    public AnimalOnMapTests()
    {
        host = new HeadlessHost(new HostOptions { ConsoleLog = false });
        var range = new Config.Range { Min = 1, Max = 1 };
        Register(
        [
            new Good { Id = Rabbit, Size = 1, Type = PlanetObjectType.Animal, MoveSpeed = 2, IdleTimeRange = range },
            new Good { Id = Still, Size = 1, Type = PlanetObjectType.Animal, MoveSpeed = 0, IdleTimeRange = range },
            new Good { Id = Backwards, Size = 1, Type = PlanetObjectType.Animal, MoveSpeed = -2, IdleTimeRange = range },
            new Good { Id = NoSpeed, Size = 1, Type = PlanetObjectType.Animal, IdleTimeRange = range },
            new Good { Id = Tree, Size = 1, Type = PlanetObjectType.Plant },
            new Good { Id = Castle, Size = 3, Type = PlanetObjectType.Building },
        ]);
        grid = new GameObject("Quad Grid").AddComponent<QuadGrid>();
        manager = MapManager.GetInstance();
        manager.MapGrid = grid;
        // Rests take their shortest time and the walk heads for the test's chosen cell.
        world.Services.Between = (min, _) => min;
        // The index is taken from the manager's empty cells at the moment of the pick, as walking
        // and placing change that list. The target must be empty itself, or IndexOf gives -1.
        world.Services.Pick = _ => target is null ? 0 : manager.EmptyCells().IndexOf(target);
    }

    public void Dispose()
    {
        host.Dispose();
        world.Dispose();
    }

    private QuadCell Cell(int x, int z) => grid.GetCell(new QuadCoordinates(x, z))!;

    /// <summary>
    /// The object gets its cell before it is added, and the add must succeed or the test stops
    /// here. When Put returns, an animal already carries its bound action.
    /// </summary>
    private MapObject Put(int good, int x, int z, int id)
    {
        var vo = PlanetObjectVO.ParseFrom(new Network.PlanetGoodInfo { Id = id, GoodId = good, PositionX = x, PositionZ = z });
        var obj = new MapObject(vo, new GameObject("good " + good));
        obj.SetCell(grid.GetCell(vo.Coord), true);
        Assert.True(manager.AddPlanetObj(obj));
        return obj;
    }

    /// <summary>
    /// The id of -1 marks no stored record, and the object is not added to the manager, so it takes
    /// up no cells. As a side effect isFingerOnMap stays true on the manager.
    /// </summary>
    private MapObject Dummy(int good, int x, int z)
    {
        var vo = PlanetObjectVO.ParseFrom(new Network.PlanetGoodInfo { Id = -1, GoodId = good, PositionX = x, PositionZ = z });
        var obj = new MapObject(vo, new GameObject("dummy " + good));
        obj.SetCell(grid.GetCell(vo.Coord), true);
        manager.isFingerOnMap = true;
        return obj;
    }

    [Fact]
    public void Only_an_animal_put_on_the_map_gets_its_walking_behaviour_bound_to_the_map()
    {
        var rabbit = Put(Rabbit, 2, 2, id: 10);
        var tree = Put(Tree, 4, 4, id: 11);
        var action = rabbit.gameObject.GetComponent<AnimalAction>();
        Assert.NotNull(action);
        Assert.Same(rabbit, action.mPlanetObject);
        Assert.Null(tree.gameObject.GetComponent<AnimalAction>());
        // A second call must not add a second component, which would give one animal two walking
        // behaviours.
        rabbit.AddAnimalAction();
        Assert.Single(rabbit.gameObject.GetComponents<AnimalAction>());
    }

    [Fact]
    public void A_placed_animal_walks_cell_by_cell_around_a_good_and_stops_next_to_its_target()
    {
        // The tree blocks the straight line from 5,5 to 5,8, which forces the detour through
        // column 4.
        Put(Tree, 5, 6, id: 2);
        var rabbit = Put(Rabbit, 5, 5, id: 1);
        target = Cell(5, 8);
        var action = rabbit.gameObject.GetComponent<AnimalAction>()!;
        var visited = new List<(int, int)>();
        // The condition also records the route: it runs as the host steps and notes a cell only
        // when it differs from the last one. It ends when the animal is on 5,7 and exactly on its
        // centre, since the cell changes before the position arrives.
        Assert.True(host.StepUntil(() =>
        {
            var c = rabbit.GetCell()!.coordinates;
            if (visited.Count == 0 || visited[^1] != (c.X, c.Z)) visited.Add((c.X, c.Z));
            return c is { X: 5, Z: 7 } && rabbit.CurrentPosition == Cell(5, 7).transform.position;
        }, maxFrames: 600));
        Assert.Equal([(5, 5), (4, 5), (4, 6), (4, 7), (5, 7)], visited);
        // The manager's lookup follows the walker to its present cell, and the cell before it is
        // free again.
        Assert.Same(rabbit, manager.GetPlanetObj(new QuadCoordinates(5, 7)));
        Assert.True(manager.IsPointEmpty(4, 7));
        Assert.True(host.StepUntil(() => !action.IsWalking, maxFrames: 60));
        // Walking never touches the record: the next opening puts it on its placed cell again.
        Assert.Equal((5, 5), (rabbit.Coordinates.X, rabbit.Coordinates.Z));
    }

    [Fact]
    public void A_walking_animal_s_home_takes_no_placement_until_the_animal_is_removed()
    {
        var rabbit = Put(Rabbit, 0, 0, id: 1);
        target = Cell(3, 0);
        Assert.True(host.StepUntil(() => rabbit.GetCell() == Cell(2, 0), maxFrames: 600));
        Assert.True(manager.IsPointEmpty(0, 0));
        Assert.True(manager.IsHome(new QuadCoordinates(0, 0)));
        // The home is refused by each way of asking: the typed result, the plain answer and the
        // reservation.
        Assert.Equal(PlanetOperationType.notEmpty, manager.CanAddPlanetObject_ReturnType(Dummy(Tree, 0, 0)));
        Assert.False(manager.CanAddPlanetObject(Dummy(Tree, 0, 0)));
        Assert.False(manager.ReserveCells([Cell(0, 0)]));
        // A castle whose footprint only reaches over the home is refused as well; the cell walked through is free.
        Assert.Equal(PlanetOperationType.notEmpty, manager.CanAddPlanetObject_ReturnType(Dummy(Castle, 0, 0)));
        Assert.Equal(PlanetOperationType.succeed, manager.CanAddPlanetObject_ReturnType(Dummy(Tree, 1, 0)));
        Assert.Equal(PlanetOperationType.notEmpty, manager.CanAddPlanetObject_ReturnType(Dummy(Tree, 2, 0)));

        manager.RemovePlanetObj(1);
        Assert.False(manager.IsHome(new QuadCoordinates(0, 0)));
        // 400 is the whole 20 x 20 grid, so neither the home nor the cell the rabbit stood on is
        // still held, and the dummies left nothing behind.
        Assert.Equal(400, manager.EmptyCells().Count);
        Assert.Equal(PlanetOperationType.succeed, manager.CanAddPlanetObject_ReturnType(Dummy(Castle, 0, 0)));
        Assert.True(manager.ReserveCells([Cell(0, 0)]));
    }

    [Fact]
    public void Other_walkers_cross_a_home_but_no_walker_enters_cells_held_for_a_placement_on_its_way()
    {
        var first = Put(Rabbit, 0, 0, id: 1);
        target = Cell(3, 0);
        Assert.True(host.StepUntil(() => first.GetCell() == Cell(2, 0), maxFrames: 600));
        var second = Put(Rabbit, 0, 1, id: 2);
        // No frames are stepped from here on; the second rabbit is moved by hand, so its own
        // walking cannot change the outcome.
        Assert.True(manager.CanMoveObjToCell(second, Cell(0, 0)));
        Assert.True(manager.MoveObjToCell(second, Cell(0, 0)));
        Assert.True(manager.ReserveCells([Cell(1, 0)]));
        // A refused move must leave the walker on its old cell. The same move succeeds once the
        // reservation is released.
        Assert.False(manager.MoveObjToCell(second, Cell(1, 0)));
        Assert.Same(Cell(0, 0), second.GetCell());
        manager.ReleaseCells([Cell(1, 0)]);
        Assert.True(manager.MoveObjToCell(second, Cell(1, 0)));
    }

    [Fact]
    public void Trees_placed_wherever_the_child_may_while_animals_walk_never_share_a_cell_with_a_record()
    {
        var animals = new[] { Put(Rabbit, 2, 2, id: 1), Put(Rabbit, 9, 9, id: 2), Put(Rabbit, 15, 4, id: 3) };
        var draw = 0;
        // Spreads the targets in a repeatable way. For a count of 397 the first draws are 0, 37
        // and 74, and the twelfth, 407, wraps round to 10.
        world.Services.Pick = count => draw++ * 37 % count;
        // Starts with the placed cells of the animals, because Coordinates keeps the stored anchor
        // while GetCell follows the walk.
        var records = animals.Select(a => (a.Coordinates.X, a.Coordinates.Z)).ToList();
        // Shared by the three animals and never cleared, so a cell refused in one round is tried
        // again in later ones.
        var left = new List<(int x, int z)>();
        for (var round = 0; round < 40; round++)
        {
            host.StepSeconds(0.5);
            // The child tries a tree on each animal's home, where it stands now and every cell it stood on before.
            foreach (var a in animals)
            {
                var here = a.GetCell()!.coordinates;
                foreach (var (x, z) in left.Append((a.Coordinates.X, a.Coordinates.Z)).Append((here.X, here.Z)).ToList())
                {
                    var dummy = Dummy(Tree, x, z);
                    // The dummy only asks; a tree is put on the map and recorded only after a yes,
                    // so a wrong yes shows up as a duplicate record below.
                    if (manager.CanAddPlanetObject(dummy))
                    {
                        // Records already hold three animals, so tree ids start at 103 and grow
                        // with each tree, clear of the animals' 1 to 3.
                        Put(Tree, x, z, id: 100 + records.Count);
                        records.Add((x, z));
                    }
                    dummy.Dispose();
                }
                left.Add((here.X, here.Z));
            }
        }
        // This check and the next keep the test from passing emptily: if no animal had left home
        // or no tree had been placed, the records could not clash.
        Assert.True(animals.All(a => !a.GetCell()!.coordinates.Equals(a.Coordinates)), "An animal never walked.");
        Assert.True(records.Count > animals.Length, "No tree was placed.");
        // The next opening puts every record on its stored anchor: no two on one cell.
        Assert.Equal(records.Count, records.Distinct().Count());
        Assert.All(animals, a => Assert.True(manager.IsHome(a.Coordinates)));
    }

    [Theory]
    [InlineData(Still)]
    [InlineData(Backwards)]
    [InlineData(NoSpeed)]
    public void An_animal_that_cannot_move_rests_on_its_cell_and_says_so(int good)
    {
        // Capturing starts before the animal is placed, so a warning raised while it is being
        // bound is caught too.
        using var logs = new LogCapture();
        var animal = Put(good, 4, 4, id: 1);
        target = Cell(8, 4);
        var action = animal.gameObject.GetComponent<AnimalAction>()!;
        var at = animal.CurrentPosition;
        // Twenty half seconds make ten seconds, many times the one-second rest, so several chances
        // to set off go by.
        for (var i = 0; i < 20; i++)
        {
            host.StepSeconds(0.5);
            Assert.False(action.IsWalking);
        }
        Assert.Equal(at, animal.CurrentPosition);
        Assert.Same(Cell(4, 4), animal.GetCell());
        Assert.False(manager.IsPointEmpty(4, 4));
        Assert.False(manager.IsHome(new QuadCoordinates(4, 4)));
        Assert.Contains(logs.Messages(LogType.Warning), m => m.Contains("move_speed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.25)]
    [InlineData(0.4)]
    [InlineData(1.0)]
    public void At_a_low_frame_rate_an_animal_still_arrives_on_each_cell_s_centre(double frameStep)
    {
        // One frame can now last longer than the walk across a cell. The position is compared
        // exactly, so any overshoot left over at 3,0 would fail.
        host.Options.FrameStep = frameStep;
        var rabbit = Put(Rabbit, 0, 0, id: 1);
        target = Cell(4, 0);
        Assert.True(host.StepUntil(() => rabbit.GetCell() == Cell(3, 0) && rabbit.CurrentPosition == Cell(3, 0).transform.position, maxFrames: 200));
    }

    [Fact]
    public void A_new_grid_lets_go_of_every_home_and_held_cell()
    {
        var rabbit = Put(Rabbit, 0, 0, id: 1);
        target = Cell(3, 0);
        Assert.True(host.StepUntil(() => rabbit.GetCell() == Cell(2, 0), maxFrames: 600));
        Assert.True(manager.ReserveCells([Cell(9, 9)]));
        var fresh = new GameObject("Quad Grid").AddComponent<QuadGrid>();
        // Assigning a grid resets what the manager holds, although the rabbit was never removed.
        // The same coordinates are asked about again, so answers kept from the old grid would
        // show.
        manager.MapGrid = fresh;
        Assert.False(manager.IsHome(new QuadCoordinates(0, 0)));
        Assert.False(manager.IsReserved(new QuadCoordinates(9, 9)));
        Assert.Equal(400, manager.EmptyCells().Count);
    }
}
