/*
 * Interprets blocks of text-described steps as coroutines. ExecuteBlock finds a block and starts
 * Run on it, and Run passes each step to Step, which either does the work at once and returns null
 * or returns a routine. Run drives that routine itself and passes its waits up to the coroutine,
 * so nested blocks finish before their caller goes on. Variables are kept as text and parsed when
 * read, and a count of running blocks answers HasExecutingBlocks.
 */
using System.Collections;
using System.Globalization;

namespace Engine.Flow;

// Runs a course scene's steps: named blocks of steps that call methods by name, wait, branch on
// variables, speak through the scene's dialogue and raise named events. The block named by startBlock
// starts on the first frame; scripts and steps start others by name.
public sealed class Flowchart : Behaviour
{
    public string startBlock = "";
    public List<FlowBlock> blocks = [];
    public List<FlowVariable> variables = [];

    /// <summary>
    /// Counts the Run routines under way, including those nested by "if" and "run" steps: a block
    /// inside another makes 2.
    /// </summary>
    private int running;

    public bool HasExecutingBlocks() => running > 0;

    public bool HasBlock(string name) => Find(name) is not null;

    // Starts the block; false (and a log line) when there is none of that name.
    public bool ExecuteBlock(string name)
    {
        if (Find(name) is not { } block)
        {
            Debug.LogError($"Flowchart {this.name}: no block '{name}'.");
            return false;
        }
        // Nothing checks whether the block is already running, so a second call runs it alongside
        // the first.
        StartCoroutine(Run(block));
        return true;
    }

    public void StopAllBlocks()
    {
        StopAllCoroutines();
        // Stopping a coroutine only drops its enumerators without disposing them, so the finally
        // in Run does not count them down; the count is reset by hand.
        running = 0;
    }

    /// <summary>
    /// A missing variable reads as empty text, so an "if" step with an empty value matches one that
    /// was never set.
    /// </summary>
    public string GetStringVariable(string key) => variables.Find(v => v.name == key)?.value ?? "";

    public void SetStringVariable(string key, string value)
    {
        var variable = variables.Find(v => v.name == key);
        if (variable is null) variables.Add(new FlowVariable { name = key, value = value ?? "" });
        else variable.value = value ?? "";
    }

    /// <summary>
    /// Text other than "true" or "false", in whatever case, reads as false, so "1" is false.
    /// </summary>
    public bool GetBooleanVariable(string key) => bool.TryParse(GetStringVariable(key), out var b) && b;

    public void SetBooleanVariable(string key, bool value) => SetStringVariable(key, value ? "true" : "false");

    /// <summary>
    /// Missing or unreadable text such as "3.5" gives 0.
    /// </summary>
    public int GetIntegerVariable(string key) =>
        int.TryParse(GetStringVariable(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;

    public void SetIntegerVariable(string key, int value) => SetStringVariable(key, value.ToString(CultureInfo.InvariantCulture));

    // Calls the method by name on every active object of the loaded scenes that has it.
    public static void Broadcast(string method)
    {
        // Works on copies because a called method may load scenes or create and destroy objects;
        // each transform is tested again just before its call for the same reason.
        foreach (var scene in World.Current.Scenes.AllWithSurvivors().ToArray())
            foreach (var root in scene.roots.ToArray())
                foreach (var t in root.GetComponentsInChildren<Transform>())
                    if (t && t.gameObject.activeInHierarchy) t.gameObject.SendMessage(method, null, SendMessageOptions.DontRequireReceiver);
    }

    protected override void Start()
    {
        if (startBlock.Length > 0) ExecuteBlock(startBlock);
    }

    private FlowBlock? Find(string name) => blocks.Find(b => b.name == name);

    private IEnumerator Run(FlowBlock block)
    {
        // Counted when the routine is first advanced, not when Run is called, since an iterator
        // body does not start until then.
        running++;
        try
        {
            // The copy lets a step change the block's list while it runs; the change shows the
            // next time the block is run.
            foreach (var step in block.steps.ToArray())
            {
                var routine = Step(step);
                if (routine is null) continue;
                // Ends this block only: a caller that reached it through "run" or "if" goes on
                // with its own next step.
                if (ReferenceEquals(routine, Stopped)) yield break;
                while (routine.MoveNext()) yield return routine.Current;
            }
        }
        finally
        {
            // A step may call StopAllBlocks from inside this block, which sets the count to 0
            // while the block is still running; the clamp then keeps it from reaching -1.
            running = Math.Max(0, running - 1);
        }
    }

    /// <summary>
    /// A marker recognised by reference; Run never advances it, so one instance can be shared by
    /// all flowcharts.
    /// </summary>
    private static readonly IEnumerator Stopped = Array.Empty<object>().GetEnumerator();

    // The work of one step; a routine to wait on, or none when it is done at once.
    private IEnumerator? Step(FlowStep step)
    {
        switch (step.kind)
        {
            case "call":
                // The value is passed as text, so "5" arrives as a string, and an empty value
                // arrives as null.
                if (GameObject.Find(step.target) is { } target) target.SendMessage(step.method, step.value.Length > 0 ? step.value : null);
                else Debug.LogError($"Flowchart {name}: no active object '{step.target}' to call {step.method} on.");
                return null;
            case "broadcast":
                Broadcast(step.method);
                return null;
            case "wait":
                return Wait(step.seconds);
            case "set":
                SetStringVariable(step.variable, step.value);
                return null;
            case "if":
                // Compares exact text, so "True" does not match the "true" that SetBooleanVariable
                // stores. An empty or unknown branch name is skipped without a log line, unlike in
                // "run".
                var chosen = GetStringVariable(step.variable) == step.value ? step.then : step.@else;
                return chosen.Length > 0 && Find(chosen) is { } branch ? Run(branch) : null;
            case "run":
                if (Find(step.block) is { } called) return Run(called);
                Debug.LogError($"Flowchart {name}: no block '{step.block}'.");
                return null;
            case "stop":
                return Stopped;
            case "say":
                if (Dialog() is { } dialog) return dialog.Say(step.speaker, step.text, step.portrait, step.seconds);
                Debug.LogError($"Flowchart {name}: no dialogue in the scene to say \"{step.text}\".");
                return null;
            case "hideDialog":
                Dialog()?.Hide();
                return null;
            case "log":
                Debug.Log(step.text);
                return null;
            default:
                Debug.LogError($"Flowchart {name}: unknown step kind '{step.kind}'.");
                return null;
        }
    }

    private static IEnumerator Wait(float seconds)
    {
        // Wraps the wait in a routine because Step must return an enumerator; Run yields the
        // WaitForSeconds onward.
        yield return new WaitForSeconds(seconds);
    }

    /// <summary>
    /// Searched afresh for each step, so a dialogue that appears later is found. A Behaviour must
    /// be active and enabled to count; another kind of component is taken as it is.
    /// </summary>
    private static ISayDialog? Dialog() =>
        FindObjectsOfType<Component>().OfType<ISayDialog>().FirstOrDefault(d => d is not Behaviour b || b.isActiveAndEnabled);
}
