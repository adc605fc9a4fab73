/*
 * Builds flowcharts in code, runs them and checks the effects on recording components, on
 * variables and on the log. Step, Block and Chart assemble a chart. It then starts either through
 * startBlock once the host steps, or at once through ExecuteBlock. Steps run on within the call
 * until one has to wait, which is why several tests check results without stepping a frame.
 * Journal and FakeDialog stand for the scene objects that the steps reach.
 */
using System.Collections;
using Engine.Flow;

namespace Engine.Tests.Flow;

// A flowchart runs its blocks' steps in order: calls by name, waits, variables, branches and events.
public sealed class FlowchartTests : IDisposable
{
    /// <summary>
    /// Frames last 0.1 s, so a wait of one second spans about ten of them.
    /// </summary>
    private readonly HeadlessHost host = Hosts.Fixed(0.1);
    private readonly LogCapture logs = new();

    public void Dispose()
    {
        // Released in reverse order of creation, the log capture before the host it was created
        // after.
        logs.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Only the kind is required. Each call names the fields its step uses and leaves the rest
    /// empty or zero.
    /// </summary>
    private static FlowStep Step(string kind, string target = "", string method = "", string value = "", string variable = "",
        string then = "", string otherwise = "", string block = "", float seconds = 0, string text = "") =>
        new() { kind = kind, target = target, method = method, value = value, variable = variable, then = then, @else = otherwise, block = block, seconds = seconds, text = text };

    private static Flowchart Chart(params FlowBlock[] blocks)
    {
        // The blocks are filled in after AddComponent, and a test may set startBlock later still,
        // so the chart must not begin before the next frame.
        var chart = new GameObject("Chart").AddComponent<Flowchart>();
        chart.blocks = [.. blocks];
        return chart;
    }

    private static FlowBlock Block(string name, params FlowStep[] steps) => new() { name = name, steps = [.. steps] };

    [Fact]
    public void The_start_block_calls_methods_by_name_and_waits_between_them()
    {
        var target = new GameObject("Target").AddComponent<Journal>();
        var chart = Chart(Block("Main", Step("call", "Target", "Note", "one"), Step("wait", seconds: 1), Step("call", "Target", "Note")));
        chart.startBlock = "Main";

        // Two frames are 0.2 s, enough for the first call but not for the one-second wait, so the
        // block still counts as executing.
        host.Step(2);
        Assert.Equal(["one"], target.Notes);
        Assert.True(chart.HasExecutingBlocks());
        host.StepSeconds(1);
        // The second call step has an empty value, which reaches the method as null and is
        // recorded as "(none)".
        Assert.Equal(["one", "(none)"], target.Notes);
        Assert.False(chart.HasExecutingBlocks());
    }

    [Theory]
    [InlineData("true", "yes")]
    [InlineData("false", "no")]
    [InlineData("", "no")]
    public void An_if_runs_the_block_its_variable_picks_then_goes_on(string signedIn, string expected)
    {
        var target = new GameObject("Target").AddComponent<Journal>();
        var chart = Chart(
            Block("Main", Step("if", variable: "signedIn", value: "true", then: "Yes", otherwise: "No"), Step("call", "Target", "Note", "after")),
            Block("Yes", Step("call", "Target", "Note", "yes")),
            Block("No", Step("call", "Target", "Note", "no"), Step("stop"), Step("call", "Target", "Note", "never")));
        // The empty case leaves the variable unset. An unset variable does not equal "true", so
        // the otherwise block runs.
        if (signedIn.Length > 0) chart.SetStringVariable("signedIn", signedIn);

        Assert.True(chart.ExecuteBlock("Main"));

        // The stop step ends only the No block. Its last call is skipped, but Main carries on and
        // notes "after".
        Assert.Equal([expected, "after"], target.Notes);
    }

    [Fact]
    public void Variables_are_set_by_steps_and_read_typed()
    {
        // Set steps store text, and the typed getters convert on reading: "3" comes back both as
        // the number 3 and as the string. A variable that was never set reads as false or 0.
        var chart = Chart(Block("Main", Step("set", variable: "count", value: "3"), Step("set", variable: "done", value: "true")));
        chart.ExecuteBlock("Main");
        chart.SetIntegerVariable("score", 12);

        Assert.Equal((3, true, 12, "3"), (chart.GetIntegerVariable("count"), chart.GetBooleanVariable("done"), chart.GetIntegerVariable("score"), chart.GetStringVariable("count")));
        Assert.False(chart.GetBooleanVariable("missing"));
        Assert.Equal(0, chart.GetIntegerVariable("missing"));
    }

    [Fact]
    public void A_broadcast_reaches_every_active_object_that_has_the_method()
    {
        var first = new GameObject("A").AddComponent<Journal>();
        var second = new GameObject("B").AddComponent<Journal>();
        var off = new GameObject("C").AddComponent<Journal>();
        // Two kinds of object must be passed over quietly: an inactive one that has the method,
        // and an active one that lacks it.
        off.gameObject.SetActive(false);
        new GameObject("Plain");

        Chart(Block("Main", Step("broadcast", method: "Note"))).ExecuteBlock("Main");

        Assert.Equal((1, 1, 0), (first.Notes.Count, second.Notes.Count, off.Notes.Count));
        Assert.DoesNotContain(logs.Messages(LogType.Error), m => m.Contains("no receiver"));
    }

    [Fact]
    public void A_say_step_waits_on_the_scenes_dialogue()
    {
        var dialog = new GameObject("Dialog").AddComponent<FakeDialog>();
        var target = new GameObject("Target").AddComponent<Journal>();
        Chart(Block("Main", Step("say", text: "你好"), Step("hideDialog"), Step("call", "Target", "Note"))).ExecuteBlock("Main");

        // The dialogue holds the block for as long as Go is false, so neither the hide nor the
        // call has run after three frames.
        host.Step(3);
        Assert.Equal(["say 你好"], dialog.Lines);
        Assert.Empty(target.Notes);
        // One frame is enough to end the wait and run both remaining steps, since neither of them
        // waits.
        dialog.Go = true;
        host.Step(1);
        Assert.Equal(["say 你好", "hide"], dialog.Lines);
        Assert.Single(target.Notes);
    }

    [Fact]
    public void Missing_blocks_objects_and_kinds_are_logged_and_skipped()
    {
        // The first three steps each fail in their own way. The log step comes last to prove that
        // a failed step does not end the block.
        var chart = Chart(Block("Main", Step("call", "Nobody", "Note"), Step("jump"), Step("run", block: "Gone"), Step("log", text: "still here")));

        // The result only says whether the named block exists. Main returns true although three of
        // its steps fail.
        Assert.False(chart.ExecuteBlock("Other"));
        Assert.True(chart.ExecuteBlock("Main"));

        var errors = logs.Messages(LogType.Error);
        Assert.Contains(errors, m => m.Contains("no block 'Other'"));
        Assert.Contains(errors, m => m.Contains("'Nobody'"));
        Assert.Contains(errors, m => m.Contains("unknown step kind 'jump'"));
        Assert.Contains(errors, m => m.Contains("no block 'Gone'"));
        Assert.True(logs.Contains(LogType.Log, "still here"));
    }

    public sealed class Journal : Behaviour
    {
        public List<string> Notes { get; } = [];

        /// <summary>
        /// Takes a nullable string so that a call without a value can be told apart from one with
        /// text.
        /// </summary>
        public void Note(string? value) => Notes.Add(value ?? "(none)");
    }

    public sealed class FakeDialog : Behaviour, ISayDialog
    {
        public List<string> Lines { get; } = [];
        public bool Go { get; set; }

        /// <summary>
        /// The line is recorded when the flowchart first advances this enumerator, not when it
        /// calls Say, so the entry also proves that the routine is being run.
        /// </summary>
        public IEnumerator Say(string speaker, string text, bool portrait, float seconds)
        {
            Lines.Add("say " + text);
            while (!Go) yield return null;
        }

        public void Hide() => Lines.Add("hide");
    }
}
