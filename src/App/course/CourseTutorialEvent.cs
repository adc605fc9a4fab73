using AppFramework.Lua;
using Engine;

// The course tutorial's named events, raised by the course's flowchart; two of them go to the script.
[LuaOpen]
public class CourseTutorialEvent : Behaviour
{
    public const string ScriptPath = "Course/LuaMono/CourseTutorialEvent";

    public void OnEvent_Course1Tutorial() =>
        CourseScripts.Attach(gameObject, ScriptPath, "OnEvent_Course1Tutorial", ("gameObject", gameObject));

    public void OnEvent_TutorialFinished() =>
        CourseScripts.Attach(gameObject, ScriptPath, "OnEvent_TutorialFinished", ("gameObject", gameObject));

    public void OnEvent_C0Loaded() { }

    public void OnEvent_C1Loaded() { }
}
