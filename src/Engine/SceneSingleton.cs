namespace Engine;

// One component on a scene object of a fixed name, made on first use and found again through this holder.
// It lives with the scene it was made in, or across scene loads when asked; a destroyed one tests as absent,
// so the next use makes it anew. A component placed by a scene can claim the place in its Awake.
public sealed class SceneSingleton<T>(string objectName, bool survivesSceneLoads = false, Action<T>? setUp = null) where T : Component, new()
{
    private T? instance;

    public string ObjectName { get; } = objectName;

    public bool Exists => instance is not null && instance;

    // The live instance, or none; never makes one.
    public T? Current => Exists ? instance : null;

    public T Instance
    {
        get
        {
            if (Exists) return instance!;
            var go = new GameObject(ObjectName);
            if (survivesSceneLoads) Object.DontDestroyOnLoad(go);
            instance = go.AddComponent<T>(c => setUp?.Invoke(c));
            return instance;
        }
    }

    // For a component made elsewhere: true when it is (now) the instance; false when another one holds the
    // place, in which case the newcomer's scene object is destroyed.
    public bool Claim(T component)
    {
        if (Exists && !ReferenceEquals(instance, component))
        {
            Object.Destroy(component.gameObject);
            return false;
        }
        instance = component;
        if (survivesSceneLoads) Object.DontDestroyOnLoad(component.gameObject);
        return true;
    }

    // Forgets the instance; with destroy, its scene object goes too.
    public void Drop(bool destroy = true)
    {
        if (destroy && Exists) Object.Destroy(instance!.gameObject);
        instance = null;
    }
}
