using System.Diagnostics;
using Engine;
using PlanetMap;

namespace EndToEnd;

// What the map's window tests wait on: frames of the window until something holds.
public static class MapWindow
{
    // Steps the window's frames until the condition holds; false once the time is up.
    public static bool Run(DesktopHost host, Func<bool> condition, double seconds = 120)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds)) return false;
            host.Frame();
        }
        return true;
    }

    // The map has opened: its screen is registered and its grid is built.
    public static bool MapUp() => AppFacade.GetInstance().RetrieveMediator<MapMediator>() is not null && MapManager.Grid is not null;
}
