/*
 * Leaves the map, sets the per-user main page jump flag to 1, then registers the main page system.
 */
using Engine;
using Mvc;

namespace PlanetMap;

// To the main page.
[ReceiveNoti(Noti.OpenMainPage)]
public class OpenMainPageCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        MapExits.LeaveForMain();
        PlayerPrefs.SetInt(MapExits.UserKey(MapExits.MainPageJumpKey), 1);
        MapExits.RegisterScriptSystem(MapExits.MainPageSystem);
    }
}
