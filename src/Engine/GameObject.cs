/*
 * Keeps the components of one scene object and searches them, here or through the Transform up the
 * parents and down the children. A new object gets its Transform first, then is adopted by the
 * current World's Scenes, and only then receives other components. Both AddComponent forms end in
 * Attach, which hands the component to the World's Lifecycle. Lifecycle also carries out changes
 * of active state and destruction, so this class stores the data and leaves the consequences to
 * it.
 */
namespace Engine;

public sealed class GameObject : Object
{
    /// <summary>
    /// In order of adding, which decides the match GetComponent returns when several fit.
    /// </summary>
    private readonly List<Component> components = new();
    private bool activeFlag = true;
    private string tagValue = "Untagged";
    private int layerValue;

    /// <summary>
    /// SetActive writes only activeFlag and leaves this one to Lifecycle.RefreshActive; the
    /// searches through children read it.
    /// </summary>
    internal bool activeInTree;
    internal Scene? ownerScene;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name, params Type[] componentTypes)
    {
        base.name = name;
        transform = new Transform();
        transform.Attach(this);
        // The Transform bypasses the private Attach, so Lifecycle.Added is not called for it and
        // awakened is set by hand.
        components.Add(transform);
        transform.awakened = true;
        World.Current.Scenes.Adopt(this);
        // Set before the loop, so the requested components join an object that already counts as
        // active.
        activeInTree = true;
        foreach (var type in componentTypes) AddComponent(type);
    }

    public Transform transform { get; }
    public GameObject gameObject => this;
    public bool activeSelf => activeFlag;
    public bool activeInHierarchy => activeInTree;
    public Scene scene => ownerScene ?? World.Current.Scenes.active;

    public int layer
    {
        get => layerValue;
        set
        {
            // Throws before storing, so a rejected value leaves the old layer in place.
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is between 0 and 31.");
            layerValue = value;
        }
    }

    public string tag
    {
        get => tagValue;
        // The tag is never null or empty: clearing it gives "Untagged", so CompareTag("") is false
        // for every object.
        set => tagValue = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string tag) => tagValue == tag;

    internal IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        // Setting the same value again, or a destroyed object, does not reach Lifecycle.
        if (activeFlag == value || destroyed) return;
        activeFlag = value;
        World.Current.Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    // The initialiser runs after the component is attached and before its Awake.
    public T AddComponent<T>(Action<T>? initialise) where T : Component, new()
    {
        var component = new T();
        // The lambda adapts the typed initialiser to Attach; the cast holds because Attach passes
        // back the component created above.
        Attach(component, c => initialise?.Invoke((T)c));
        return component;
    }

    public Component AddComponent(Type type, Action<Component>? initialise = null)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type.", nameof(type));
        // The constructor has already made the Transform that the transform property returns for
        // good.
        if (type == typeof(Transform)) throw new ArgumentException("A scene object has exactly one Transform.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component, initialise);
        return component;
    }

    private void Attach(Component component, Action<Component>? initialise)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {name}.");
        component.Attach(this);
        components.Add(component);
        // The component is already attached and listed, so the initialiser can reach its object
        // and siblings; what it sets is in place before Lifecycle.Added.
        initialise?.Invoke(component);
        World.Current.Lifecycle.Added(component);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface, since it is only constrained to be a class type; destroyed
        // components still listed are skipped.
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    // The first component whose class has that name (short or full): how scripts, which have no types, ask.
    public Component? GetComponent(string type)
    {
        // Compares the exact runtime class, case-sensitively; unlike the other overloads, a base
        // class or interface name finds nothing.
        foreach (var c in components)
            if (!c.destroyed && (c.GetType().Name == type || c.GetType().FullName == type)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) is not null;

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    // Depth first: this object, then its children in sibling order.
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, not just of itself.
        if (!includeInactive && !activeInTree) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// The recursion fills one shared list, parents before their children, and cuts off inactive
    /// branches as GetComponentInChildren does.
    /// </summary>
    private void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInTree) return;
        list.AddRange(GetComponents<T>());
        foreach (var child in transform.Children) child.gameObject.Collect(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, so its own component wins over a parent's; active state is not
        // considered.
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // Calls the named method, with no argument or the value, on every component of this object.
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        var received = false;
        // Loops over a copy because a called method may add or remove components; one destroyed on
        // the way is skipped, one added is not called.
        foreach (var c in components.ToArray())
            if (!c.destroyed && c.TryInvokeMessage(methodName, value)) received = true;
        if (!received && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver!");
    }

    // The first active object of that name in the loaded scenes; a path "a/b" walks from a root.
    public static GameObject? Find(string name) => World.Current.Scenes.Find(name);

    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        // The mesh is set in the initialiser so that it is there before the filter reaches
        // Lifecycle.
        go.AddComponent<MeshFilter>(f => f.mesh = Mesh.Primitive(type));
        go.AddComponent<MeshRenderer>();
        switch (type)
        {
            case PrimitiveType.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Quad:
            case PrimitiveType.Plane:
                go.AddComponent<MeshCollider>();
                break;
            // Any type not named above gets a box.
            default:
                go.AddComponent<BoxCollider>();
                break;
        }
        return go;
    }

    internal override void DestroyNow() => World.Current.Lifecycle.DestroyObject(this);
}
