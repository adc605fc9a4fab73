using AppFramework.Lua;
using Engine;

// Carries the scene's number for whoever reads it.
[LuaOpen]
public class CourseRecord : Behaviour
{
    public string sceneNumber = "";

    protected override void OnEnable() { }
}
