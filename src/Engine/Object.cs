namespace Engine;

// Base of everything the engine owns. A destroyed object compares equal to null, like an absent one.
public class Object
{
    private static int nextInstanceId;
    private readonly int instanceId = Interlocked.Increment(ref nextInstanceId);
    private string objectName = "";

    internal bool destroyed;
    internal bool destroyPending;

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    public HideFlags hideFlags { get; set; }

    public int GetInstanceID() => instanceId;

    public static bool IsAlive(Object? obj) => obj is not null && !obj.destroyed;

    // Destroys the object at the end of the current frame, or after t seconds of game time.
    public static void Destroy(Object? obj, float t = 0f) => World.Current.RequestDestroy(obj, t);

    public static void DestroyImmediate(Object? obj) => World.Current.DestroyNow(obj);

    // Keeps a scene object (its whole root) alive across single scene loads.
    public static void DontDestroyOnLoad(Object? target) => World.Current.Scenes.KeepAlive(target);

    // A copy of a scene object (with its children and components), or a new object from a template.
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Core.Cloner.Clone(original, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Core.Cloner.Clone(original, parent, false);
        copy.transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    public static GameObject Instantiate(ObjectTemplate template, Transform? parent = null) => template.Instantiate(parent);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        Core.Cloner.Clone(original.gameObject, parent, false).GetComponent(original.GetType()) as T
        ?? throw new InvalidOperationException("The copy lost its component.");

    // The first component of that kind on an active object of the loaded scenes (survivors last), or none.
    public static T? FindObjectOfType<T>() where T : class => FindObjectsOfType<T>().FirstOrDefault();

    public static Object? FindObjectOfType(Type type) =>
        FindAll().SelectMany(go => go.GetComponents<Component>()).FirstOrDefault(type.IsInstanceOfType);

    // Every component of that kind on the active objects of the loaded scenes, scene by scene, depth first.
    public static T[] FindObjectsOfType<T>() where T : class =>
        FindAll().SelectMany(go => go.GetComponents<T>()).ToArray();

    private static IEnumerable<GameObject> FindAll()
    {
        foreach (var scene in World.Current.Scenes.AllWithSurvivors().ToArray())
            foreach (var root in scene.roots.ToArray())
                foreach (var t in root.GetComponentsInChildren<Transform>())
                    yield return t.gameObject;
    }

    internal virtual void DestroyNow() => destroyed = true;

    public static bool operator ==(Object? a, Object? b)
    {
        if (a is null) return !IsAlive(b);
        if (b is null) return !IsAlive(a);
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public static implicit operator bool(Object? obj) => IsAlive(obj);

    public override bool Equals(object? other) => other is Object o ? this == o : other is null && !IsAlive(this);

    public override int GetHashCode() => instanceId;

    public override string ToString() => $"{name} ({GetType().FullName})";
}
