/*
 * Runs a small state machine over an AnimatorController. Every entry point goes through Prepare,
 * which resets the run state when a different controller has been set. Each Update advances the
 * clocks, lets Next choose at most one transition for Enter to carry out, and then Apply samples
 * the current clip and writes the pose. Enter records the pose it leaves in blendFrom, and Apply
 * fades from that to the new clip over the transition's duration.
 */
namespace Engine.Animation;

// Plays its controller's states on the object's parts each frame: bool and trigger parameters pick the
// transitions, the current state's clip sets the parts' local transforms. Asking for a parameter the
// controller lacks (or of the other type) logs an error and changes nothing.
public sealed class Animator : Behaviour
{
    /// <summary>
    /// One entry per parameter of the running controller; a trigger is a bool that a transition
    /// clears.
    /// </summary>
    private readonly Dictionary<string, bool> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform?> parts = new(StringComparer.Ordinal);
    private readonly Dictionary<Transform, (Vector3 position, Quaternion rotation, Vector3 scale)> blendFrom = new();
    /// <summary>
    /// The controller the other fields were built for; comparing it with the public one reveals a
    /// replacement.
    /// </summary>
    private AnimatorController? running;
    private AnimatorState? state;
    private float stateTime;
    private float blendTime;
    private float blendDuration;

    public AnimatorController? controller { get; set; }
    public float speed { get; set; } = 1f;

    /// <summary>
    /// Calls Prepare so that the default state is reported even before the first Update.
    /// </summary>
    public string currentState => Prepare() ? state?.name ?? "" : "";

    // How far the current state has played, in clip lengths (1 = once through).
    public float normalizedTime => state is not null && Clip(state) is { length: > 0 } c ? stateTime / c.length : 0f;

    public bool IsInState(string name) => currentState == name;

    public void SetBool(string name, bool value)
    {
        if (Parameter(name, AnimatorParameterType.Bool) is not null) values[name] = value;
    }

    public bool GetBool(string name) => Parameter(name, AnimatorParameterType.Bool) is not null && values[name];

    public void SetTrigger(string name)
    {
        if (Parameter(name, AnimatorParameterType.Trigger) is not null) values[name] = true;
    }

    public void ResetTrigger(string name)
    {
        if (Parameter(name, AnimatorParameterType.Trigger) is not null) values[name] = false;
    }

    /// <summary>
    /// A non-null result means Prepare has put the name in values, so callers may index it
    /// directly.
    /// </summary>
    private AnimatorParameter? Parameter(string name, AnimatorParameterType type)
    {
        if (!Prepare())
        {
            Debug.LogError($"Animator on {gameObject.name} has no controller, so parameter '{name}' does not exist.");
            return null;
        }
        var p = running!.parameters.Find(x => x.name == name);
        if (p is null) Debug.LogError($"Animator on {gameObject.name}: parameter '{name}' does not exist.");
        else if (p.type != type) Debug.LogError($"Animator on {gameObject.name}: parameter '{name}' is a {p.type}, not a {type}.");
        else return p;
        return null;
    }

    // Starts the controller afresh when it was set or replaced.
    private bool Prepare()
    {
        if (controller is null) return false;
        if (ReferenceEquals(controller, running)) return true;
        running = controller;
        values.Clear();
        parts.Clear();
        blendFrom.Clear();
        foreach (var p in running.parameters) values[p.name] = p.type == AnimatorParameterType.Bool && p.defaultBool;
        // An unknown default falls back to the first state; with no states at all, state stays
        // null and Update does nothing.
        state = running.states.Find(s => s.name == running.defaultState) ?? running.states.FirstOrDefault();
        stateTime = 0;
        blendDuration = 0;
        return true;
    }

    protected override void Update()
    {
        if (!Prepare() || state is null) return;
        var delta = Time.deltaTime * speed;
        // The state's own speed scales only the clip, not the blend: with speed 2, state speed 0.5
        // and a 0.02 s frame, stateTime gains 0.02 and blendTime 0.04.
        stateTime += delta * state.speed;
        blendTime += delta;
        if (Next() is { } t) Enter(t);
        Apply();
    }

    private AnimatorTransition? Next()
    {
        // List order is priority: the first transition that qualifies wins.
        foreach (var t in running!.transitions)
        {
            // An any-state transition is skipped while its target is already playing, or it would
            // restart that state each frame its conditions held.
            var fromHere = t.from == state!.name || (t.from == AnimatorTransition.AnyState && t.to != state.name);
            // TrueForAll is true for an empty list, so a transition with neither conditions nor an
            // exit time has to be ruled out here.
            if (!fromHere || (t.conditions.Count == 0 && !t.hasExitTime)) continue;
            // Exit time counts clip lengths and does not wrap on loops: 1.5 on a 2 s clip is
            // reached after 3 s.
            if (t.hasExitTime && normalizedTime < t.exitTime) continue;
            if (t.conditions.TrueForAll(Holds)) return t;
        }
        return null;
    }

    /// <summary>
    /// A condition on an unknown parameter fails in either mode; any mode but "IfNot" requires
    /// true.
    /// </summary>
    private bool Holds(AnimatorCondition c) =>
        values.TryGetValue(c.parameter, out var v) && (c.mode == "IfNot" ? !v : v);

    private void Enter(AnimatorTransition t)
    {
        if (running!.states.Find(s => s.name == t.to) is not { } target)
        {
            Debug.LogError($"Animator on {gameObject.name}: transition to unknown state '{t.to}'.");
            return;
        }
        // Triggers are used up by the transition that fires; bools keep their value.
        foreach (var c in t.conditions)
            if (running.parameters.Find(p => p.name == c.parameter) is { type: AnimatorParameterType.Trigger }) values[c.parameter] = false;
        blendFrom.Clear();
        // Takes the pose as it stands, even halfway through another blend, so the new blend starts
        // without a jump.
        foreach (var part in AnimatedParts())
            blendFrom[part] = (part.localPosition, part.localRotation, part.localScale);
        state = target;
        stateTime = 0;
        blendTime = 0;
        blendDuration = Math.Max(0, t.duration);
    }

    /// <summary>
    /// Several tracks can drive one part, hence Distinct; OfType drops the paths that found
    /// nothing.
    /// </summary>
    private IEnumerable<Transform> AnimatedParts() =>
        running!.clips.SelectMany(c => c.tracks).Select(tr => Part(tr.path)).OfType<Transform>().Distinct();

    private AnimationClip? Clip(AnimatorState s) => running?.clips.Find(c => c.name == s.clip);

    private void Apply()
    {
        if (Clip(state!) is not { } clip) return;
        // At 5 s a looping 2 s clip is sampled at 1 s, while a clip played once holds its end at 2
        // s.
        var time = clip.length <= 0 ? 0 : clip.loop ? stateTime % clip.length : Math.Min(stateTime, clip.length);
        // 0.1 s into a 0.25 s blend the weight is 0.4; without a duration the clip applies in full
        // at once.
        var weight = blendDuration <= 0 ? 1f : Math.Clamp(blendTime / blendDuration, 0f, 1f);
        foreach (var track in clip.tracks)
        {
            if (Part(track.path) is not { } part) continue;
            var value = track.Sample(time);
            var from = blendFrom.TryGetValue(part, out var f) ? f : (position: part.localPosition, rotation: part.localRotation, scale: part.localScale);
            switch (track.property)
            {
                case "position":
                    part.localPosition = Vector3.Lerp(from.position, value, weight);
                    break;
                case "rotation":
                    part.localRotation = Quaternion.Slerp(from.rotation, Quaternion.Euler(value), weight);
                    break;
                case "scale":
                    part.localScale = Vector3.Lerp(from.scale, value, weight);
                    break;
            }
        }
    }

    private Transform? Part(string path)
    {
        // A remembered null is returned as it is, so a missing part is logged once rather than
        // each frame. A remembered transform that tests false is looked up again.
        if (parts.TryGetValue(path, out var known) && (known is null || known)) return known;
        var found = path.Length == 0 ? transform : transform.Find(path);
        if (found is null) Debug.LogError($"Animator on {gameObject.name}: no part '{path}'.");
        parts[path] = found;
        return found;
    }
}
