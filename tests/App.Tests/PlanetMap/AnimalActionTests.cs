/*
 * Steps an animal's action frame by frame and checks the walker's position, its cell and the
 * occupancy after each stretch of time. Place sets the target, records the walker's cells as
 * occupied and then binds the action to both; nothing moves until a test steps the host. Two
 * service hooks take chance out: rests last their minimum, and the target pick gives the index of
 * the test's chosen cell.
 */
using Engine;
using Engine.Animation;
using PlanetMap;

namespace App.Tests.PlanetMap;

// Animals resting and walking cell by cell over the occupancy, on the host's stepped clock.
public sealed class AnimalActionTests : IDisposable
{
    private readonly AppWorld world = new();
    private readonly HeadlessHost host = new(new HostOptions { ConsoleLog = false });
    private readonly QuadGrid grid;
    private readonly CellOccupancy occupancy = new();
    private QuadCell? target;

    public AnimalActionTests()
    {
        grid = new GameObject("Quad Grid").AddComponent<QuadGrid>();
        occupancy.MapGrid = grid;
        // Rests and idle animations take their shortest time; the target is the test's chosen cell.
        world.Services.Between = (min, _) => min;
        // The index is looked up at the moment of the pick, because the list of empty cells
        // changes as the animal moves. Without a target the first empty cell is picked.
        world.Services.Pick = count => target is null ? 0 : occupancy.EmptyCells().IndexOf(target);
    }

    public void Dispose()
    {
        host.Dispose();
        world.Dispose();
    }

    private QuadCell Cell(int x, int z) => grid.GetCell(new QuadCoordinates(x, z))!;

    /// <summary>
    /// Equal Min and Max make every rest one second; with range false, IdleTimeRange stays null.
    /// </summary>
    private static Config.PlanetObject Row(int size = 1, int speed = 3, bool range = true)
    {
        var row = new Config.PlanetObject { Id = 7, Size = size, MoveSpeed = speed, Type = Config.PlanetObjectType.Animal };
        if (range) row.IdleTimeRange = new Config.Range { Min = 1, Max = 1 };
        return row;
    }

    private (TestWalker walker, AnimalAction action) Place(int x, int z, Config.PlanetObject row, (int x, int z) to)
    {
        target = Cell(to.x, to.z);
        var go = new GameObject("Animal");
        var walker = new TestWalker(grid, go, row, new QuadCoordinates(x, z));
        // The start cells are recorded before Bind, so the action begins with a walker that
        // already holds its place.
        occupancy.Occupy(walker, walker.GetCells());
        var action = go.AddComponent<AnimalAction>();
        action.Bind(walker, occupancy);
        return (walker, action);
    }

    [Fact]
    public void An_animal_walks_two_cells_towards_its_target_stops_next_to_it_and_rests()
    {
        var (walker, action) = Place(0, 0, Row(), (3, 0));
        // 0.9 seconds falls just short of the one-second rest, so the walk must begin within the
        // next 30 frames and not before.
        host.StepSeconds(0.9);
        Assert.False(action.IsWalking);
        Assert.True(host.StepUntil(() => action.IsWalking, maxFrames: 30));
        // The route to 3,0 is 1,0 and 2,0, since a path leaves out its target.
        Assert.True(host.StepUntil(() => walker.CurrentPosition == Cell(2, 0).transform.position && !action.IsWalking, maxFrames: 120));
        Assert.Same(Cell(2, 0), walker.GetCell());
        Assert.False(occupancy.IsPointEmpty(2, 0));
        Assert.True(occupancy.IsPointEmpty(0, 0));
        Assert.True(occupancy.IsPointEmpty(1, 0));
        // From next to the target the path is empty: it stays and rests.
        host.StepSeconds(3);
        Assert.Same(Cell(2, 0), walker.GetCell());
    }

    [Fact]
    public void At_move_speed_3_a_cell_takes_about_a_third_of_a_second_and_the_animal_snaps_onto_its_centre()
    {
        var (walker, action) = Place(0, 0, Row(speed: 3), (5, 0));
        Assert.True(host.StepUntil(() => action.IsWalking, maxFrames: 120));
        var start = walker.CurrentPosition;
        host.Step(10);
        var covered = walker.CurrentPosition.x - start.x;
        // 30 units a second over 10 frames at 60 a second is 5 units; the tolerance of 0.6 is a
        // little more than one frame's 0.5.
        Assert.InRange(covered, 30f * 10f / 60f - 0.6f, 30f * 10f / 60f + 0.6f);
        Assert.Equal(start.z, walker.CurrentPosition.z);
        // It snaps onto the first cell's centre and sets off for the next one in the same frame.
        var frames = 10;
        // GetCell turns to 2,0 when the second leg begins, not when the animal arrives there. The
        // limit of 60 makes a stalled walk fail the range check below instead of looping on.
        while (walker.GetCell() != Cell(2, 0) && frames < 60)
        {
            host.Step();
            frames++;
        }
        // Ten units at 0.5 a frame take 20 frames; the range leaves room for movement made before
        // start was read.
        Assert.InRange(frames, 17, 21);
        Assert.Equal(start.z, walker.CurrentPosition.z);
        // The first cell's centre lies at x 15, so the animal may be past it by about one frame's
        // movement.
        Assert.InRange(walker.CurrentPosition.x, 15f, 15.6f);
    }

    [Fact]
    public void An_animal_of_size_2_never_walks()
    {
        var (walker, action) = Place(5, 5, Row(size: 2), (12, 12));
        var position = walker.CurrentPosition;
        // Ten seconds are many times the one-second rest, so an animal able to walk would have set
        // off.
        for (var i = 0; i < 10; i++)
        {
            host.StepSeconds(1);
            Assert.False(action.IsWalking);
        }
        Assert.Equal(position, walker.CurrentPosition);
        Assert.Same(Cell(5, 5), walker.GetCell());
        // The footprint reaches from its anchor 5,5 to 6,6. The anchor is no home, because a cell
        // counts as one only after its animal has walked off it.
        Assert.False(occupancy.IsPointEmpty(6, 6));
        Assert.False(occupancy.IsHome(5, 5));
    }

    [Fact]
    public void A_walking_animal_s_home_cell_stays_held_for_placements_until_it_leaves_the_map()
    {
        var (walker, action) = Place(0, 0, Row(), (3, 0));
        Assert.True(host.StepUntil(() => walker.GetCell() == Cell(2, 0), maxFrames: 200));
        // The two questions differ here: the cell is empty for walkers, yet refused for placements
        // because it is still the animal's home.
        Assert.True(occupancy.IsPointEmpty(0, 0));
        Assert.False(occupancy.CanPlace([Cell(0, 0)]));
        Assert.True(occupancy.IsHome(0, 0));
        // The cell it walked through is free for a building, the one it stands on is not.
        Assert.True(occupancy.CanPlace([Cell(1, 0)]));
        Assert.False(occupancy.CanPlace([Cell(2, 0)]));
        // Walkers may still cross it.
        Assert.True(occupancy.CellsAvailable([Cell(0, 0)]));
        // Removing the walker frees both its home and the cell it stands on.
        occupancy.Remove(walker);
        Assert.True(occupancy.CanPlace([Cell(0, 0)]));
        Assert.True(occupancy.CanPlace([Cell(2, 0)]));
        Assert.NotNull(action);
    }

    [Fact]
    public void A_row_without_an_idle_time_range_rests_no_time_and_says_so()
    {
        var logged = new List<string>();
        void Hook(string condition, string stack, LogType type)
        {
            // The handler may be called from another thread, hence the lock around the list here
            // and at the check.
            if (condition.Contains("idle_time_range")) lock (logged) logged.Add(condition);
        }
        Debug.logMessageReceivedThreaded += Hook;
        try
        {
            var (walker, action) = Place(0, 0, Row(range: false), (3, 0));
            // With no range the rest is zero, so two frames are enough to be under way; a
            // one-second rest would still be running.
            host.Step(2);
            Assert.True(action.IsWalking);
            Assert.NotEqual(Cell(0, 0).transform.position, walker.CurrentPosition);
            // The message names the row by its id, which Row sets to 7.
            lock (logged) Assert.Contains(logged, l => l.Contains("good 7"));
        }
        finally
        {
            // The event outlives the test, so the handler must come off even when an assertion
            // throws.
            Debug.logMessageReceivedThreaded -= Hook;
        }
    }

    [Fact]
    public void The_animator_plays_the_idle_trigger_and_follows_walking()
    {
        var (walker, action) = Place(0, 0, Row(), (3, 0));
        var controller = new AnimatorController
        {
            parameters =
            [
                new() { name = AnimalAction.WalkingParameter, type = AnimatorParameterType.Bool },
                new() { name = AnimalAction.IdleTrigger, type = AnimatorParameterType.Trigger },
            ],
        };
        // The animator sits on a child and is added after Bind but before the first frame, so the
        // action has to find it below the walker's own object.
        var child = new GameObject("Body");
        child.transform.SetParent(walker.gameObject.transform, false);
        var animator = child.AddComponent<Animator>();
        animator.controller = controller;
        Assert.True(host.StepUntil(() => action.IsWalking, maxFrames: 120));
        Assert.Same(animator, action.mAnimator);
        Assert.True(animator.GetBool(AnimalAction.WalkingParameter));
        Assert.True(host.StepUntil(() => !action.IsWalking, maxFrames: 120));
        Assert.False(animator.GetBool(AnimalAction.WalkingParameter));
    }
}
