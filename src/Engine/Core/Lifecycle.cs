/*
 * Moves components through awake, enable, start, disable and destroy, and holds the lists that the
 * update calls walk. Added or RefreshActive awakens a component, Enable enters it in the lists and
 * queues its start, and RunStarts empties that queue. Destruction is queued by RequestDestroy and
 * carried out by ProcessDestroys; PromoteTimedDestroys should run before it for due requests to go
 * in the same pass. User callbacks can call back into these methods, so flags are set before
 * callbacks, collections are copied before loops, and state is checked again afterwards.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

// Calls the moments of components in the documented order (see Behaviour) and keeps the per-frame lists.
internal sealed class Lifecycle
{
    /// <summary>
    /// Also bit positions in the override mask: a type overriding Update and FixedUpdate gets 1 + 4
    /// = 5.
    /// </summary>
    private const int UpdateKind = 0, LateKind = 1, FixedKind = 2;
    /// <summary>
    /// Shared by all instances, so the reflection lookup for a type is not repeated on each enable.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, int> overrides = new();

    private readonly BehaviourList update = new(UpdateKind);
    private readonly BehaviourList late = new(LateKind);
    private readonly BehaviourList fixedStep = new(FixedKind);
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Object> pendingDestroy = new();
    private readonly List<(Object target, double at)> timedDestroy = new();

    public int UpdateCount => update.Count;

    private static int OverrideMask(Type type) => overrides.GetOrAdd(type, t =>
    {
        var mask = 0;
        if (Overrides(t, "Update")) mask |= 1 << UpdateKind;
        if (Overrides(t, "LateUpdate")) mask |= 1 << LateKind;
        if (Overrides(t, "FixedUpdate")) mask |= 1 << FixedKind;
        return mask;
    });

    /// <summary>
    /// The declaring type is Behaviour itself unless a derived class has its own parameterless
    /// version.
    /// </summary>
    private static bool Overrides(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    /// <summary>
    /// Under an inactive object only OnAttached runs; Awake waits until RefreshActive finds the
    /// object active.
    /// </summary>
    public void Added(Component c)
    {
        c.OnAttached();
        if (c.gameObject.activeInHierarchy) Awaken(c);
    }

    private void Awaken(Component c)
    {
        // Set before Awake runs, so toggling the object from inside Awake cannot awaken the
        // component twice.
        c.awakened = true;
        if (c is not Behaviour b)
        {
            c.OnLiveChanged(true);
            return;
        }
        Guarded.Run(b.CallAwake);
        // Awake may have destroyed, disabled or deactivated the behaviour, or already brought it
        // live, so all of that is tested anew.
        if (!b.destroyed && b.enabled && b.gameObject.activeInHierarchy && !b.live) Enable(b);
    }

    /// <summary>
    /// Does not test live itself; the callers here do so first.
    /// </summary>
    public void Enable(Behaviour b)
    {
        b.live = true;
        var mask = OverrideMask(b.GetType());
        if ((mask & (1 << UpdateKind)) != 0) update.Add(b);
        if ((mask & (1 << LateKind)) != 0) late.Add(b);
        if ((mask & (1 << FixedKind)) != 0) fixedStep.Add(b);
        // Disabling and enabling again before the start has run must not queue it twice.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
        b.OnLiveChanged(true);
        // Comes last, so an OnEnable that disables its own behaviour finds it live and listed, and
        // Disable can undo everything.
        Guarded.Run(b.CallOnEnable);
    }

    public void Disable(Behaviour b)
    {
        // Makes repeated calls harmless, so OnDisable runs once per enable.
        if (!b.live) return;
        b.live = false;
        update.Remove(b);
        late.Remove(b);
        fixedStep.Remove(b);
        b.OnLiveChanged(false);
        Guarded.Run(b.CallOnDisable);
    }

    /// <summary>
    /// Relies on the parent's activeInTree being current, which is why children are refreshed after
    /// their parent. An object with activeSelf true under an inactive parent comes out inactive.
    /// </summary>
    public void RefreshActive(GameObject go)
    {
        var parent = go.transform.parent;
        var now = go.activeSelf && !go.destroyed && (parent is null || parent.gameObject.activeInTree);
        // With no change here, the subtree is not visited.
        if (now == go.activeInTree) return;
        go.activeInTree = now;
        foreach (var c in go.Components.ToArray())
        {
            if (c.destroyed) continue;
            if (now)
            {
                if (!c.awakened) Awaken(c);
                else if (c is Behaviour b && b.enabled && !b.live) Enable(b);
                else if (c is not Behaviour) c.OnLiveChanged(true);
            }
            else if (c is Behaviour b)
            {
                Disable(b);
                // Deactivating the object stops coroutines even on a behaviour that was already
                // disabled; Disable alone leaves them running.
                b.StopAllCoroutines();
            }
            else
            {
                c.OnLiveChanged(false);
            }
            // A callback switched the object the other way, and the nested call has already
            // handled it, so the rest of this pass is out of date.
            if (go.activeInTree != now) return;
        }
        foreach (var child in go.transform.Children.ToArray()) RefreshActive(child.gameObject);
    }

    public void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Behaviours enabled by a Start in this batch wait for the next call.
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var b in batch)
        {
            // Cleared before the checks, so a behaviour skipped for being disabled can be queued
            // again when it is next enabled.
            b.startQueued = false;
            if (b.destroyed || !b.live || b.started) continue;
            b.started = true;
            Guarded.Run(b.CallStart);
        }
    }

    public void RunFixedUpdate() => fixedStep.ForEachStarted(b => b.CallFixedUpdate());
    public void RunUpdate() => update.ForEachStarted(b => b.CallUpdate());
    public void RunLateUpdate() => late.ForEachStarted(b => b.CallLateUpdate());

    public void RequestDestroy(Object target, double at, double now)
    {
        if (target.destroyed || target.destroyPending) return;
        if (target is Transform)
        {
            Debug.LogError("Destroying the Transform of a scene object is not allowed; destroy the scene object instead.");
            return;
        }
        if (at > now)
        {
            // The target is not marked pending, so an earlier destroy is still accepted. If one
            // due at 5 is destroyed at 2, the entry that comes due at 5 is ignored.
            timedDestroy.Add((target, at));
            return;
        }
        target.destroyPending = true;
        pendingDestroy.Add(target);
    }

    public void PromoteTimedDestroys(double now)
    {
        // Runs backwards because RemoveAt shifts only entries already visited. Requests due in the
        // same pass are therefore queued last first.
        for (var i = timedDestroy.Count - 1; i >= 0; i--)
        {
            if (timedDestroy[i].at > now) continue;
            var target = timedDestroy[i].target;
            timedDestroy.RemoveAt(i);
            // Equal times make the request immediate.
            RequestDestroy(target, 0, 0);
        }
    }

    // Destroys run until none is left: an OnDestroy may destroy more.
    public void ProcessDestroys()
    {
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var target in batch) target.DestroyNow();
        }
    }

    public void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        // The whole tree is disabled first, so every OnDisable in it comes before the first
        // OnDestroy.
        DisableTree(go);
        DestroyTree(go);
        go.transform.DetachFromParent();
        World.Current.Scenes.Forget(go);
    }

    private void DisableTree(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour b) Disable(b);
        foreach (var child in go.transform.Children.ToArray()) DisableTree(child.gameObject);
    }

    private void DestroyTree(GameObject go)
    {
        // Both flags are set before the callbacks, so a RefreshActive reached from an OnDestroy
        // finds nothing to change.
        go.destroyed = true;
        go.activeInTree = false;
        foreach (var c in go.Components.ToArray()) Finish(c);
        foreach (var child in go.transform.Children.ToArray()) DestroyTree(child.gameObject);
    }

    public void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Transform)
        {
            Debug.LogError("Destroying the Transform of a scene object is not allowed; destroy the scene object instead.");
            return;
        }
        if (c is Behaviour b) Disable(b);
        Finish(c);
        // Removed only after Finish, so the object still lists the component while OnDestroy runs.
        c.gameObject.RemoveComponent(c);
    }

    private void Finish(Component c)
    {
        if (c is Behaviour b)
        {
            b.StopAllCoroutines();
            // A behaviour that never awoke gets no OnDestroy. Coroutines are stopped again
            // afterwards because OnDestroy may start new ones.
            if (b.awakened) Guarded.Run(b.CallOnDestroy);
            b.StopAllCoroutines();
        }
        c.destroyed = true;
        c.OnDetached();
    }
}
