/*
 * Tracks which scenes are loaded, which one is active and which root objects belong to each. Load,
 * LoadAsync and Unload only check and queue a request; ApplyPending carries requests out in order
 * through LoadNow and UnloadNow, and PumpProgress reports on those still waiting. Adopt,
 * Reparented, Forget and KeepAlive keep two records in agreement: a scene's roots list holds only
 * top-level objects, while ownerScene is set on the whole tree below them. Scene builders and
 * event handlers are run through Guarded.Run.
 */
namespace Engine.Core;

// The loaded scenes, the scene registry and the loads waiting for the end of the frame.
internal sealed class SceneSet
{
    /// <summary>
    /// A request with a Name is a load, one without is an unload of Target. Operation is null for a
    /// plain load.
    /// </summary>
    private sealed record PendingOp(string? Name, Scene? Target, LoadSceneMode Mode, AsyncOperation? Operation, int RequestFrame);

    private readonly Dictionary<string, Action<Scene>> registry = new(StringComparer.Ordinal);
    /// <summary>
    /// Register writes this together with the registry, so a registered name has an entry in both.
    /// </summary>
    private readonly Dictionary<string, string> paths = new(StringComparer.Ordinal);
    private readonly List<PendingOp> pending = new();
    /// <summary>
    /// Set only while a scene's builder runs, so that Adopt puts new objects into that scene even
    /// when another one is active.
    /// </summary>
    private Scene? building;

    public SceneSet()
    {
        active = new Scene("Untitled", "") { isLoaded = true };
        loaded.Add(active);
        // Kept out of the loaded list, so a Single load doesn't unload it and SetActive refuses
        // it.
        survivors = new Scene("DontDestroyOnLoad", "") { isLoaded = true };
    }

    public readonly List<Scene> loaded = new();
    public readonly Scene survivors;
    public Scene active;

    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;
    public event Action<Scene, Scene>? activeSceneChanged;

    public void Register(string name, Action<Scene> builder, string path = "")
    {
        registry[name] = builder;
        paths[name] = path;
    }

    public bool IsRegistered(string name) => registry.ContainsKey(name);

    public IEnumerable<Scene> AllWithSurvivors()
    {
        foreach (var s in loaded) yield return s;
        yield return survivors;
    }

    public void Adopt(GameObject go)
    {
        var target = building ?? active;
        target.roots.Add(go);
        SetScene(go, target);
    }

    /// <summary>
    /// Covers the whole subtree, because children carry the scene too although they are in no roots
    /// list.
    /// </summary>
    private static void SetScene(GameObject go, Scene scene)
    {
        go.ownerScene = scene;
        foreach (var child in go.transform.Children) SetScene(child.gameObject, scene);
    }

    /// <summary>
    /// The old scene is read first, since SetScene overwrites it. A root of scene A put under a
    /// parent in scene B leaves A's roots and its tree is marked as B; a child that loses its
    /// parent becomes a root of the scene it was in.
    /// </summary>
    public void Reparented(GameObject go, Transform? oldParent, Transform? newParent)
    {
        var scene = go.ownerScene ?? active;
        if (oldParent is null) scene.roots.Remove(go);
        if (newParent is null) scene.roots.Add(go);
        else SetScene(go, newParent.gameObject.ownerScene ?? active);
    }

    public void Forget(GameObject go) => go.ownerScene?.roots.Remove(go);

    public void KeepAlive(Object? target)
    {
        var go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || go.destroyed) return;
        // A child can't move alone without being cut from its parent, so its whole tree goes.
        var root = go.transform.root.gameObject;
        if (!ReferenceEquals(root, go)) Debug.LogWarning("DontDestroyOnLoad only works for root GameObjects; keeping its root.");
        // Without this a second call would take the root out and add it again, changing its place
        // in the list.
        if (ReferenceEquals(root.ownerScene, survivors)) return;
        root.ownerScene?.roots.Remove(root);
        survivors.roots.Add(root);
        SetScene(root, survivors);
    }

    /// <summary>
    /// A bare name is searched for at any depth, while a name with slashes must start at a root.
    /// Loaded scenes come before the survivors, and the first match wins.
    /// </summary>
    public GameObject? Find(string name)
    {
        var parts = name.Split('/');
        foreach (var scene in AllWithSurvivors())
        {
            foreach (var root in scene.roots)
            {
                var found = parts.Length == 1 ? FindDeep(root, name) : FindPath(root, parts);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindDeep(GameObject go, string name)
    {
        // Nothing below an inactive object is active in the hierarchy, so the whole branch can be
        // skipped.
        if (!go.activeInHierarchy || go.destroyed) return null;
        if (go.name == name) return go;
        foreach (var child in go.transform.Children)
        {
            var found = FindDeep(child.gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindPath(GameObject root, string[] parts)
    {
        if (root.name != parts[0]) return null;
        var t = root.transform.Find(string.Join('/', parts.Skip(1)));
        return t is not null && t.gameObject.activeInHierarchy ? t.gameObject : null;
    }

    public bool Load(string name, LoadSceneMode mode)
    {
        if (!registry.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return false;
        }
        // Only queued, so the objects of the current scenes live on until ApplyPending runs.
        pending.Add(new PendingOp(name, null, mode, null, World.Current.Clock.frameCount));
        return true;
    }

    public AsyncOperation? LoadAsync(string name, LoadSceneMode mode)
    {
        if (!registry.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return null;
        }
        var op = new AsyncOperation();
        pending.Add(new PendingOp(name, null, mode, op, World.Current.Clock.frameCount));
        return op;
    }

    /// <summary>
    /// The checks here use the state at the time of the request; UnloadNow repeats them, because
    /// requests ahead in the queue may change it.
    /// </summary>
    public AsyncOperation? Unload(Scene? scene)
    {
        if (scene is null || !scene.isLoaded || !loaded.Contains(scene))
        {
            Debug.LogError("Scene to unload is invalid.");
            return null;
        }
        if (loaded.Count == 1)
        {
            Debug.LogWarning($"Unloading the last loaded scene {scene.name} is not supported.");
            return null;
        }
        var op = new AsyncOperation();
        pending.Add(new PendingOp(null, scene, LoadSceneMode.Additive, op, World.Current.Clock.frameCount));
        return op;
    }

    public bool SetActive(Scene scene)
    {
        if (!scene.isLoaded || !loaded.Contains(scene)) return false;
        if (ReferenceEquals(scene, active)) return true;
        var previous = active;
        active = scene;
        Raise(activeSceneChanged, previous, scene);
        return true;
    }

    // Once per frame after Update: asynchronous loads report they are ready.
    public void PumpProgress()
    {
        var frame = World.Current.Clock.frameCount;
        // Unloads have no name and are passed over. Loads further back in the queue report as
        // well, even if the first one is holding them up.
        foreach (var op in pending)
            if (op.Operation is not null && op.Name is not null && frame > op.RequestFrame)
                op.Operation.SetProgress(0.9f);
    }

    // At the end of the frame. A plain load applies at the end of the frame it was asked in; an asynchronous
    // one reports 0.9 on the next frame and applies at the end of the frame after, once activation is allowed.
    // Later requests wait behind it.
    public void ApplyPending()
    {
        var frame = World.Current.Clock.frameCount;
        // The count is read anew each round, so a plain load requested by a builder or handler
        // during this loop is still applied in it.
        while (pending.Count > 0)
        {
            var op = pending[0];
            // An asynchronous load asked for in frame 10 is held in frames 10 and 11 and can apply
            // in 12. Returning instead of skipping ahead keeps the requests in order.
            if (op.Operation is not null && op.Name is not null && (frame <= op.RequestFrame + 1 || !op.Operation.allowSceneActivation)) return;
            pending.RemoveAt(0);
            if (op.Name is not null) LoadNow(op.Name, op.Mode);
            else UnloadNow(op.Target!);
            op.Operation?.Complete();
        }
    }

    private void LoadNow(string name, LoadSceneMode mode)
    {
        var previous = active;
        // The list is copied because UnloadNow removes from it. Force lets the last scene go and
        // leaves the active one unchanged, so the change is raised just once below, from the scene
        // that was active before.
        if (mode == LoadSceneMode.Single)
            foreach (var s in loaded.ToArray()) UnloadNow(s, force: true);
        var scene = new Scene(name, paths[name]);
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || !active.isLoaded)
        {
            active = scene;
            Raise(activeSceneChanged, previous, scene);
        }
        // The scene is already listed, but isLoaded stays false until the builder is done, so
        // SetActive and Unload refuse it in the meantime.
        building = scene;
        try
        {
            Guarded.Run(() => registry[name](scene));
        }
        finally
        {
            building = null;
        }
        scene.isLoaded = true;
        Raise(sceneLoaded, scene, mode);
    }

    private void UnloadNow(Scene scene, bool force = false)
    {
        if (!scene.isLoaded || !loaded.Contains(scene) || (!force && loaded.Count == 1)) return;
        // Works on a copy, as destroying an object may take it out of the roots list through
        // Forget.
        foreach (var root in scene.roots.ToArray()) World.Current.Lifecycle.DestroyObject(root);
        scene.roots.Clear();
        scene.isLoaded = false;
        loaded.Remove(scene);
        if (!force && ReferenceEquals(active, scene) && loaded.Count > 0)
        {
            active = loaded[0];
            Raise(activeSceneChanged, scene, active);
        }
        Raise(sceneUnloaded, scene);
    }

    /// <summary>
    /// Handlers are called one by one, because invoking the combined delegate would stop at the
    /// first that throws.
    /// </summary>
    private static void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList()) Guarded.Run(() => ((Action<T>)h)(arg));
    }

    private static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList()) Guarded.Run(() => ((Action<T1, T2>)h)(a, b));
    }

    /// <summary>
    /// Destroys the objects at once, survivors included, without raising events or touching the
    /// loaded list and the queue.
    /// </summary>
    public void UnloadAll()
    {
        foreach (var s in loaded.ToArray())
            foreach (var root in s.roots.ToArray()) World.Current.Lifecycle.DestroyObject(root);
        foreach (var root in survivors.roots.ToArray()) World.Current.Lifecycle.DestroyObject(root);
    }
}
