using Config;
using Network;

namespace CSCourseDataSystem;

// One course of the course table with the child's record of it; the row is the table's own.
[AppFramework.Lua.LuaOpen]
public class CourseData(Course course)
{
    public int Id { get; } = course.Id;

    public Course Course { get; } = course;

    // The server's record of the course for the child; none until a reply lists it.
    public CourseInfo? CourseInfo { get; set; }

    public bool IsUnlock => CourseInfo != null;
}
