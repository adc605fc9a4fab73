using System.Collections;
using AppFramework.Lua;
using Engine;
using Network;

namespace Desktop;

// The courses demo: the app signs a visitor in (in a data folder of its own, so no real child's
// progress changes), the first two courses are recorded as studied, and course selection opens
// with its studied, next and locked courses.
[Demo("courses")]
public sealed class CoursesDemo : IBoot
{
    public const string DataFolder = "demo-courses";
    private static readonly int[] Studied = [10101, 10102];

    private readonly AppBoot app = new(new LaunchOptions(null, null, false, null));

    public void Prepare(HostOptions options)
    {
        options.DataPath = Path.Combine(options.DataPath ?? HostOptions.DefaultDataPath, DataFolder);
        app.Prepare(options);
    }

    public void Boot()
    {
        app.Boot();
        CoroutineHelper.Run(OpenCourses());
    }

    private static IEnumerator OpenCourses()
    {
        while (AppFacade.GetInstance().RetrieveMediator("Game/Home/HomeMediator") is null)
            yield return null;
        var server = AppFacade.GetInstance().RetrieveProxy<ServerProxy>()!;
        foreach (var course in Studied)
            yield return server.Request<CreateCourseInfoReq, CreateCourseInfoResp>(OpCode.CreateCourseInfo, new CreateCourseInfoReq { CourseId = course });
        ((LuaFacade)AppFacade.GetInstance().LuaFacade!).RegisterLuaSystem("CourseSelect/System");
    }

    public void Dispose() => app.Dispose();
}
