using AppFramework.Lua;
using Engine;
using Engine.Flow;

// The end of a course, run by name from its flowchart: the script takes over with the app's Lua facade.
[LuaOpen]
public class CourseEndPoint : Behaviour
{
    public const string ScriptPath = "Course/LuaMono/CourseEndPoint";

    public void Execute()
    {
        var flowchart = FindObjectOfType<Flowchart>();
        CourseScripts.Attach(gameObject, ScriptPath, "Execute",
            ("gameObject", gameObject), ("LuaFacade", AppFacade.GetInstance().LuaFacade), ("Flowchart", flowchart));
    }
}
