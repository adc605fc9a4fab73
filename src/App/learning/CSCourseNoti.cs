namespace CSCourseDataSystem;

// The course-progress feature's notification names.
[AppFramework.Lua.LuaOpen]
public static class CSCourseNoti
{
    public const string header = "CSCourseSystem";
    public const string requireCourseData = header + "requireCourseData";
}
