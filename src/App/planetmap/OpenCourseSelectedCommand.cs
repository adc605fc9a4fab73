using Engine;
using Mvc;

namespace PlanetMap;

// To course selection, opened on the newest course.
[ReceiveNoti(Noti.OpenCourseSelected)]
public class OpenCourseSelectedCommand : BaseCommand
{
    public const string CourseDataProxyName = "CSCourseDataSystem.CourseDataProxy";

    public override void Execute(INotification notification)
    {
        MapExits.LeaveForMain();
        PlayerPrefs.SetInt(MapExits.UserKey(MapExits.CourseSelectJumpKey), NewestCourse());
        MapExits.RegisterScriptSystem(MapExits.CourseSelectSystem);
    }

    private static int NewestCourse()
    {
        var proxy = AppFacade.GetInstance().RetrieveProxy(CourseDataProxyName);
        return proxy?.GetType().GetMethod("GetTheNewestCourse", Type.EmptyTypes)?.Invoke(proxy, null) as int? ?? 0;
    }
}
