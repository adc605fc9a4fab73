namespace Engine.EventSystems;

// The scene's event system: answers whether the pointer (or a finger) is over a user interface drawn
// above the scene, so scene input (painting, placing, picking) leaves such touches alone.
public sealed class EventSystem : Behaviour
{
    public static EventSystem? current => World.Current.EventSystem is { } e && e && e.isActiveAndEnabled ? e : null;

    // A user interface registers how to tell that a screen point (pixels from the bottom-left) is on it.
    public static void AddPointerTest(Func<Vector3, bool> test) => World.Current.PointerOverlays.Add(test);

    public static void RemovePointerTest(Func<Vector3, bool> test) => World.Current.PointerOverlays.Remove(test);

    public static bool IsScreenPointOverUI(Vector3 position)
    {
        foreach (var test in World.Current.PointerOverlays.ToArray())
            if (test(position)) return true;
        return false;
    }

    // The mouse pointer (or finger 0 while it touches).
    public bool IsPointerOverGameObject() => IsScreenPointOverUI(Input.mousePosition);

    public bool IsPointerOverGameObject(int pointerId)
    {
        foreach (var touch in Input.touches)
            if (touch.fingerId == pointerId) return IsScreenPointOverUI(touch.position);
        return pointerId <= 0 && IsPointerOverGameObject();
    }

    protected override void OnEnable() => World.Current.EventSystem = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(World.Current.EventSystem, this)) World.Current.EventSystem = null;
    }
}
