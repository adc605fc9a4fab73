using CSCourseDataSystem;

namespace Planet;

// The galaxy's questions to course progress: a course it does not know counts as unlocked, and
// nothing is done before its first answer.
internal static class CourseProgress
{
    private static CourseDataProxy? Proxy => AppFacade.GetInstance().RetrieveProxy<CourseDataProxy>();

    public static bool IsUnlock(int courseId) => Proxy?.GetCourseIsUnlock(courseId) ?? true;

    public static CourseData? CourseData(int courseId) => Proxy?.GetCourseData(courseId);

    public static int CompleteCount() => Proxy?.GetCompleteCount() ?? 0;
}
