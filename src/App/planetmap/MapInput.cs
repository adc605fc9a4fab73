using Engine;
using Engine.EventSystems;

namespace PlanetMap;

// What the map's scene input needs of the scene: an event system, which answers whether the pointer
// is over the user interface (the UI toolkit registers its test with it).
public static class MapInput
{
    public static void EnsureEventSystem()
    {
        if (EventSystem.current is not null) return;
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public static bool PointerOverUI => EventSystem.current is { } events ? events.IsPointerOverGameObject() : EventSystem.IsScreenPointOverUI(Input.mousePosition);
}
