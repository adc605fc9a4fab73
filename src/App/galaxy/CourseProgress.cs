using Mvc;

namespace Planet;

// The galaxy's questions to course progress, answered by its proxy when it is registered: a course
// it does not know counts as unlocked, and nothing is done before its first answer.
internal static class CourseProgress
{
    private const string ProxyName = "CSCourseDataSystem.CourseDataProxy";

    private static IProxy? Proxy => AppFacade.GetInstance().RetrieveProxy(ProxyName);

    public static bool IsUnlock(int courseId) =>
        Call("GetCourseIsUnlock", courseId) is not bool unlocked || unlocked;

    public static object? CourseData(int courseId) => Call("GetCourseData", courseId);

    public static int CompleteCount() => Call("GetCompleteCount") is int count ? count : 0;

    private static object? Call(string method, params object[] args) =>
        Proxy is { } proxy ? proxy.GetType().GetMethod(method)?.Invoke(proxy, args) : null;
}
