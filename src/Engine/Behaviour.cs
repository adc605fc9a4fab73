using System.Collections;

namespace Engine;

// A component with an enabled flag and the engine's moments. Per object and component the order is:
//   Awake      created: inside AddComponent when the object is active in the hierarchy, else at its first activation
//   OnEnable   activated: right after Awake, and whenever the component (enabled) or its object (active) turns live
//   Start      first frame: once, at the start of the next frame's update stage, before its first FixedUpdate/Update
//   FixedUpdate each fixed step (Time.fixedDeltaTime, 0.02 s), before Update, zero or more times a frame
//   Update     each frame
//   LateUpdate after frame: each frame, after every Update and the frame's step routines
//   OnDisable  deactivated: the component is disabled, its object deactivated, or it is destroyed
//   OnDestroy  destroyed: at the end of the frame in which Destroy was called (only if Awake ran)
// A frame runs: clock, network completions, Start, FixedUpdate xN, Start (for objects made by fixed steps),
// Update, step routines, LateUpdate, drawing, end-of-frame routines, then destroys and scene loads.
// Deactivating the object stops its step routines; disabling the component does not.
public class Behaviour : Component
{
    private bool enabledFlag = true;

    internal bool live;
    internal bool started;
    internal bool startQueued;
    internal readonly int[] slots = [-1, -1, -1];
    internal List<Coroutine>? routines;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!awakened || destroyed || !gameObject.activeInHierarchy) return;
            if (value) World.Current.Lifecycle.Enable(this);
            else World.Current.Lifecycle.Disable(this);
        }
    }

    public bool isActiveAndEnabled => live;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallStart() => Start();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDestroy() => OnDestroy();

    // Starts a step routine; its first step runs inside this call.
    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Coroutines.Start(routine, this);

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null || routines is null) return;
        foreach (var c in routines.ToArray())
            if (c.Runs(routine)) c.Stop();
    }

    public void StopAllCoroutines()
    {
        if (routines is null) return;
        foreach (var c in routines.ToArray()) c.Stop();
    }
}
