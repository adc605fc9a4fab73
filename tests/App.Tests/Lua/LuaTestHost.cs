using AppFramework.Lua;

namespace App.Tests.Lua;

// The process's one VM, made on first use as the host's start-up makes it.
public static class LuaTestHost
{
    public static LuaEnv Env => LuaFacade.LuaEnv ??= LuaFacade.CreateLuaEnv();
}
