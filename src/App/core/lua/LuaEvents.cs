using Gui;

namespace AppFramework.Lua;

// UI events handled by script functions. The toolkit's listeners take C# delegates with overloads
// the binding cannot choose between reliably; a script hands its function here instead.
[LuaOpen]
public static class LuaEvents
{
    // The function becomes the object's only click handler.
    public static void SetOnClick(GObject target, NLua.LuaFunction handler)
    {
        var env = LuaFacade.LuaEnv ?? throw new InvalidOperationException("The Lua VM is not created yet.");
        target.OnClick.Set(() => env.Call(handler));
    }
}
