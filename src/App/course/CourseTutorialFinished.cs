using AppFramework.Lua;
using Engine;

// A step the course's flowchart may call by name at the tutorial's end; it has nothing to do.
[LuaOpen]
public class CourseTutorialFinished : Behaviour
{
    public void Execute() { }
}
