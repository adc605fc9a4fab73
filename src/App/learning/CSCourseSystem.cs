namespace CSCourseDataSystem;

// The course-progress system: the scripts register it after start-up; its proxy outlives it.
[AppFramework.Lua.LuaOpen]
[RequireCommand(typeof(RequestCourseDataCommand))]
[RequireProxy(typeof(CourseDataProxy), true)]
public class CSCourseSystem : BaseSystem
{
    public override void OnRegister(object? param) { }

    // Nothing of its own below it to remove.
    public override void OnRemove() { }
}
