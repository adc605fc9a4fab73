/*
 * Holds a scene's identity, its load state and the ordered list of its root objects, which other
 * engine code also edits directly.
 */
namespace Engine;

// One loaded (or once loaded) scene: its root objects in sibling order.
public sealed class Scene
{
    private static int nextHandle;
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, string path)
    {
        this.name = name;
        this.path = path;
        // The atomic increment keeps handles distinct even when scenes are made on several
        // threads; the first is 1.
        handle = Interlocked.Increment(ref nextHandle);
    }

    public string name { get; }
    public string path { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; }
    public int rootCount => roots.Count;

    internal Material? skybox { get; set; }

    public bool IsValid() => isLoaded;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        // Clamped after the removal: moving A to index 5 in A, B, C clamps to 2 and gives B, C, A.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => name;
}
