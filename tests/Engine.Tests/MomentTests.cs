/*
 * Pins when a component's moments, from Awake to OnDestroy, run and in what order. Recorder
 * components write the name of each moment into a shared list, and the tests compare that list
 * with the expected one. The first test takes its cases from the Scenarios table; the others look
 * at initialisers, parents and children, fixed steps and exceptions. Some moments run inside the
 * call that causes them, others only when the host steps, so where a test calls Step matters.
 */
using Engine;

namespace Engine.Tests;

public class MomentTests
{
    /// <summary>
    /// Each row pairs a scenario name with the log it must produce, where "|" marks the end of a
    /// frame. The switch in the test finds its actions by the same text, so a renamed or new row
    /// needs a matching case there.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        { "add to active object, two frames", ["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "|", "FixedUpdate", "Update", "LateUpdate", "|"] },
        { "add to inactive object, then activate", ["|", "|", "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "|"] },
        { "disable then enable", ["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "|", "OnDisable", "|", "OnEnable", "FixedUpdate", "Update", "LateUpdate", "|"] },
        { "destroy", ["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "|", "destroy called", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy", "|", "|"] },
        { "deactivate object", ["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "|", "OnDisable", "|"] },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Moments_come_in_the_documented_order(string scenario, string[] expected)
    {
        using var host = Hosts.Fixed();
        var log = new List<string>();
        var go = new GameObject("probe");
        void Frame()
        {
            host.Step();
            log.Add("|");
        }
        switch (scenario)
        {
            case "add to active object, two frames":
                // The log is handed over in the initialiser because Awake already runs inside
                // AddComponent and needs it.
                go.AddComponent<Recorder>(r => r.log = log);
                Frame();
                Frame();
                break;
            case "add to inactive object, then activate":
                // While the object is inactive even Awake is held back, so the first two frames
                // log nothing but their marks.
                go.SetActive(false);
                go.AddComponent<Recorder>(r => r.log = log);
                Frame();
                Frame();
                go.SetActive(true);
                Frame();
                break;
            case "disable then enable":
                var r1 = go.AddComponent<Recorder>(r => r.log = log);
                Frame();
                // OnDisable runs at once in the setter and the next frame has no updates. Enabling
                // again brings OnEnable, but Awake and Start are not repeated.
                r1.enabled = false;
                Frame();
                r1.enabled = true;
                Frame();
                break;
            case "destroy":
                go.AddComponent<Recorder>(r => r.log = log);
                Frame();
                // Destroy only schedules the end: the next frame still runs all its updates, then
                // OnDisable and OnDestroy before its mark. The frame after that is empty.
                Object.Destroy(go);
                log.Add("destroy called");
                Frame();
                Frame();
                break;
            case "deactivate object":
                go.AddComponent<Recorder>(r => r.log = log);
                Frame();
                go.SetActive(false);
                Frame();
                break;
        }
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Initialiser_runs_before_awake()
    {
        using var host = Hosts.Fixed();
        var log = new List<string>();
        new GameObject("probe").AddComponent<Recorder>(r =>
        {
            log.Add("init");
            r.log = log;
        });
        // No frame has been stepped, so Start is not in the list yet.
        Assert.Equal(["init", "Awake", "OnEnable"], log);
    }

    [Fact]
    public void Activating_a_parent_wakes_children_in_tree_order()
    {
        using var host = Hosts.Fixed();
        var log = new List<string>();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        // The child's component is added before the parent's, yet the parent must wake first: the
        // order follows the tree, not the time of adding.
        child.AddComponent<Recorder>(r => { r.log = log; r.label = "child"; });
        parent.AddComponent<Recorder>(r => { r.log = log; r.label = "parent"; });
        Assert.Empty(log);
        // The child's own switch is still on; only the inactive parent keeps it from being active
        // in the hierarchy.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        // Each object finishes Awake and OnEnable before the next one begins.
        Assert.Equal(["parent.Awake", "parent.OnEnable", "child.Awake", "child.OnEnable"], log);
        Assert.True(child.activeInHierarchy);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_deactivates()
    {
        using var host = Hosts.Fixed();
        var log = new List<string>();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var go = new GameObject("go");
        go.AddComponent<Recorder>(r => r.log = log);
        // OnDisable runs within SetParent itself, without a step.
        go.transform.SetParent(hidden.transform);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], log);
        Assert.False(go.activeInHierarchy);
    }

    [Fact]
    public void Fixed_steps_follow_game_time()
    {
        // A frame of 0.05 s holds two and a half fixed steps, so the remainder must carry over to
        // the next frame. Dropping it would give 2 steps in each of 4 frames, 8 instead of 10.
        using var host = Hosts.Fixed(frameStep: 0.05);
        var log = new List<string>();
        new GameObject("probe").AddComponent<Recorder>(r => r.log = log);
        host.Step(4);
        // 0.2 s of frames hold exactly ten fixed steps of 0.02 s.
        Assert.Equal(10, log.Count(m => m == "FixedUpdate"));
        Assert.Equal(4, log.Count(m => m == "Update"));
    }

    [Fact]
    public void An_exception_in_one_component_does_not_stop_the_others()
    {
        using var host = Hosts.Fixed();
        using var capture = new LogCapture();
        var log = new List<string>();
        // The failing component is created first, so the recorder's Update shows that the frame
        // went on. The exception must turn up in the log instead of leaving Step.
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Recorder>(r => r.log = log);
        host.Step();
        Assert.Contains("Update", log);
        Assert.True(capture.Contains(LogType.Exception, "InvalidOperationException: boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
