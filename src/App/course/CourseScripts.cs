using AppFramework.Lua;
using Engine;

// Hands a course scene object to its script: a new script component at the path, the values set as
// variables of its environment, then the named function called when the script has one.
internal static class CourseScripts
{
    public static LuaBehaviour? Attach(GameObject gameObject, string scriptPath, string? function, params (string Name, object? Value)[] values)
    {
        var behaviour = LuaBehaviour.AddLuaComponent(gameObject, scriptPath, null);
        if (behaviour?.GetLuaScript() is not { } script || LuaFacade.LuaEnv is not { } env)
            return behaviour;
        foreach (var (name, value) in values)
            env.Set(script, name, value);
        if (function is not null && env.GetFunction(script, function) is { } call)
        {
            try
            {
                env.Call(call);
            }
            finally
            {
                env.Release(call);
            }
        }
        return behaviour;
    }
}
