/*
 * Leaves the map and registers the course selection system, then looks once per frame for its
 * header mediator and sends the path from the notification body only when that exists.
 */
using System.Collections;
using Mvc;

namespace PlanetMap;

// To course selection and on into a course sub-system ("Artifact/System", "Legendary/System"), once
// course selection's header is up.
[ReceiveNoti(Noti.OpenCourseSubSystem)]
public class OpenCourseSubSystemCommand : BaseAsyncCommand
{
    public const string CourseSelectSubSystem = "CourseSelectSubSystem";

    public override IEnumerator Execute(INotification notification)
    {
        var path = notification.Body as string ?? "";
        MapExits.LeaveForMain();
        MapExits.RegisterScriptSystem(MapExits.CourseSelectSystem);
        var first = true;
        while (true)
        {
            var lua = MapExits.Scripts;
            // The first pass skips this test, giving the system a frame to appear; from the second
            // pass on, its absence ends the wait instead of polling forever.
            if (!first && (lua is null || !lua.HasLuaSystem(MapExits.CourseSelectSystem))) yield break;
            first = false;
            if (lua?.RetrieveLuaMediator(MapExits.CourseSelectHeader) is not null)
            {
                AppFacade.GetInstance().SendNotification(CourseSelectSubSystem, path);
                yield break;
            }
            yield return null;
        }
    }
}
