/*
 * Drives the Animator through a headless host with a fixed step of 0.1 seconds, so a count of
 * frames is also a position in a clip. AnimalController describes the states and transitions,
 * Animal hangs it on a body with a Leg and a Head, and the tests set parameters, step the host and
 * read the state name and the angles of the parts. One test reads its controller from template
 * JSON instead. The last two check that misuse ends in a logged error.
 */
using Engine;
using Engine.Animation;

namespace Engine.Tests;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test starts with its own host
    /// and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost host = Hosts.Fixed(frameStep: 0.1);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Turns pairs of time and x angle into a rotation track; y and z stay 0. The path is the name
    /// of the child to turn, so it has to match the names given in Animal.
    /// </summary>
    private static AnimationTrack Turn(string path, params (float time, float x)[] keys) => new()
    {
        path = path,
        property = "rotation",
        keys = keys.Select(k => new AnimationKey { time = k.time, value = new Vector3(k.x, 0, 0) }).ToList(),
    };

    // An animal's three clips: rest holds still, walk swings a leg, idle nods the head once.
    public static AnimatorController AnimalController() => new()
    {
        parameters =
        [
            new AnimatorParameter { name = "IsWalking", type = AnimatorParameterType.Bool },
            new AnimatorParameter { name = "idleAction", type = AnimatorParameterType.Trigger },
        ],
        clips =
        [
            new AnimationClip { name = "rest", length = 1, tracks = [Turn("Leg", (0, 0)), Turn("Head", (0, 0))] },
            new AnimationClip { name = "walk", length = 1, tracks = [Turn("Leg", (0, -30), (0.5f, 30), (1, -30))] },
            new AnimationClip { name = "idle", length = 1, loop = false, tracks = [Turn("Head", (0, 0), (0.5f, 40), (1, 0))] },
        ],
        states = [new() { name = "rest", clip = "rest" }, new() { name = "walk", clip = "walk" }, new() { name = "idle", clip = "idle" }],
        defaultState = "rest",
        transitions =
        [
            new() { from = "rest", to = "walk", duration = 0, conditions = [new() { parameter = "IsWalking" }] },
            new() { from = "walk", to = "rest", duration = 0, conditions = [new() { parameter = "IsWalking", mode = "IfNot" }] },
            new() { from = "rest", to = "idle", duration = 0, conditions = [new() { parameter = "idleAction" }] },
            new() { from = "idle", to = "rest", duration = 0, hasExitTime = true, exitTime = 1 },
        ],
    };

    /// <summary>
    /// The controller is set in the AddComponent callback, and the parts are already children by
    /// then, so the track paths "Leg" and "Head" can be resolved from the body.
    /// </summary>
    private static (Animator animator, Transform leg, Transform head) Animal()
    {
        var body = new GameObject("Animal");
        var leg = new GameObject("Leg").transform;
        leg.SetParent(body.transform, false);
        var head = new GameObject("Head").transform;
        head.SetParent(body.transform, false);
        var animator = body.AddComponent<Animator>(a => a.controller = AnimalController());
        return (animator, leg, head);
    }

    [Fact]
    public void A_bool_switches_between_rest_and_walk_and_the_walk_clip_moves_the_leg()
    {
        var (animator, leg, _) = Animal();
        host.Step();
        Assert.Equal("rest", animator.currentState);
        animator.SetBool("IsWalking", true);
        Assert.True(animator.GetBool("IsWalking"));
        // The first of these frames takes the transition, which leaves the clip near 0.4: -30 + 60
        // * 0.8 = 18 degrees. Five more reach 0.9 on the way back, near -18, so the two readings
        // differ.
        host.Step(5);
        Assert.True(animator.IsInState("walk"));
        var swung = leg.localEulerAngles.x;
        host.Step(5);
        Assert.NotEqual(swung, leg.localEulerAngles.x, 1);
        animator.SetBool("IsWalking", false);
        // The rest clip has a key of 0 for the leg, and that is what brings it back from wherever
        // the swing was cut off.
        host.Step(2);
        Assert.Equal("rest", animator.currentState);
        Assert.Equal(0, leg.localEulerAngles.x, 2);
    }

    [Fact]
    public void A_trigger_plays_the_idle_clip_once_and_is_used_up()
    {
        var (animator, _, head) = Animal();
        host.Step();
        animator.SetTrigger("idleAction");
        // The frame that takes the trigger starts the clip; five more reach its middle.
        host.Step(6);
        Assert.Equal("idle", animator.currentState);
        Assert.Equal(40, head.localEulerAngles.x, 0);
        // The clip goes from 0.5 to its length of 1 in five frames; there the exit-time transition
        // leads back to rest, with one frame to spare.
        host.Step(6);
        Assert.Equal("rest", animator.currentState);
        // The way from rest to idle has no duration and no exit time, so a trigger that was still
        // set would start the clip again within these frames.
        host.Step(5);
        Assert.Equal("rest", animator.currentState);
    }

    [Fact]
    public void A_clip_in_a_template_drives_the_named_part()
    {
        var json = """
            { "name": "Bird", "children": [ { "name": "Wing" } ],
              "components": [ { "type": "Animator", "fields": { "controller": {
                "parameters": [ { "name": "IsWalking", "type": "Bool" } ],
                "clips": [ { "name": "flap", "length": 1, "tracks": [ { "path": "Wing", "property": "position",
                  "keys": [ { "time": 0, "value": { "x": 0, "y": 0, "z": 0 } }, { "time": 1, "value": { "x": 0, "y": 2, "z": 0 } } ] } ] } ],
                "states": [ { "name": "fly", "clip": "flap" } ], "defaultState": "fly" } } } ] }
            """;
        var bird = ObjectTemplate.Parse(json, "Bird").Instantiate();
        // Five frames of 0.1 reach 0.5, halfway between the keys at y 0 and y 2, hence 1.
        host.Step(5);
        Assert.Equal(1, bird.transform.Find("Wing")!.localPosition.y, 1);
        Assert.True(bird.GetComponent<Animator>()!.IsInState("fly"));
    }

    [Theory]
    [InlineData("Running", false)]
    [InlineData("idleAction", false)]
    [InlineData("IsWalking", true)]
    public void An_unknown_parameter_or_one_of_the_other_kind_is_a_logged_error_that_changes_nothing(string name, bool asTrigger)
    {
        using var log = new LogCapture();
        var (animator, _, _) = Animal();
        // IsWalking is a Bool and idleAction a Trigger, so each is set here through the other
        // kind's method. Had either call taken effect, the animal would have left rest for walk or
        // idle.
        if (asTrigger) animator.SetTrigger(name);
        else animator.SetBool(name, true);
        host.Step(3);
        Assert.Equal("rest", animator.currentState);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains($"'{name}'", StringComparison.Ordinal));
    }

    [Fact]
    public void An_animator_without_a_controller_logs_and_does_nothing()
    {
        // Opened before the component exists, so the error is caught whichever of the following
        // calls logs it.
        using var log = new LogCapture();
        var animator = new GameObject("a").AddComponent<Animator>();
        animator.SetBool("IsWalking", true);
        host.Step();
        Assert.Equal("", animator.currentState);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("no controller", StringComparison.Ordinal));
    }
}
