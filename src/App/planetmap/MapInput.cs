namespace PlanetMap;

// What the map's scene input needs of the scene: the test whether the pointer is over the user
// interface, answered by the UI toolkit.
public static class MapInput
{
    public static void EnsureEventSystem() { }
}
