/*
 * Leaves the map, then stores the newest course under a per-user preference key before registering
 * the course selection system, so the value is already set when registration runs.
 */
using CSCourseDataSystem;
using Engine;
using Mvc;

namespace PlanetMap;

// To course selection, opened on the newest course.
[ReceiveNoti(Noti.OpenCourseSelected)]
public class OpenCourseSelectedCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        MapExits.LeaveForMain();
        var newest = RetrieveProxy<CourseDataProxy>()?.GetTheNewestCourse() ?? CourseDataProxy.AllUnlockedAnswer;
        PlayerPrefs.SetInt(MapExits.UserKey(MapExits.CourseSelectJumpKey), newest);
        MapExits.RegisterScriptSystem(MapExits.CourseSelectSystem);
    }
}
