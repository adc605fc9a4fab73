using AppFramework.Lua;
using Engine;
using Engine.Flow;

// The first course's sign-in step, run by name from the course's flowchart.
[LuaOpen]
public class Course0Login : Behaviour
{
    public const string ScriptPath = "Course/LuaMono/Course0Login";

    public Flowchart? executingFlowChart;

    public void Execute() =>
        CourseScripts.Attach(gameObject, ScriptPath, "Execute", ("gameObject", gameObject), ("executingFlowChart", executingFlowChart));
}
