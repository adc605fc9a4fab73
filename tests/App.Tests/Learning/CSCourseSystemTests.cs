/*
 * Checks what CSCourseSystem leaves behind when it is removed and registered again. Its command
 * goes with it, while the course proxy and the data in it stay.
 */
using App.Tests.Core;
using CSCourseDataSystem;

namespace App.Tests.Learning;

public sealed class CSCourseSystemTests : CoreTest
{
    [Fact]
    public void The_system_is_found_by_its_full_name_and_its_proxy_stays_after_it_goes()
    {
        CourseTables.Register(10101, 10102);
        Facade.RegisterSystem("CSCourseDataSystem.CSCourseSystem");
        var proxy = Facade.RetrieveProxy<CourseDataProxy>()!;
        proxy.RefreshCourseData(CourseDataProxyTests.Reply("10101|10101"));

        Facade.RemoveSystem<CSCourseSystem>();

        Assert.False(Facade.HasSystem("CSCourseDataSystem.CSCourseSystem"));
        Assert.Same(proxy, Facade.RetrieveProxy("CSCourseDataSystem.CourseDataProxy"));
        Assert.False(Facade.HasCommand(CSCourseNoti.requireCourseData, "CSCourseDataSystem.RequestCourseDataCommand"));
        // The proxy still answers from the earlier reply: 10101 is unlocked, so 10102 is the first
        // locked course.
        Assert.Equal(10102, proxy.GetTheNewestCourse());

        Facade.RegisterSystem<CSCourseSystem>();

        Assert.Same(proxy, Facade.RetrieveProxy<CourseDataProxy>());
        Assert.True(Facade.HasCommand("CSCourseSystemrequireCourseData", "CSCourseDataSystem.RequestCourseDataCommand"));
        // Registering again meets the surviving proxy, keeps it and logs this line instead of
        // replacing it.
        Assert.Contains("Proxy:CSCourseDataSystem.CourseDataProxy already existed.", Lines(Engine.LogType.Log));
    }
}
