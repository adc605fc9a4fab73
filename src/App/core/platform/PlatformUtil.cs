// The host platform of this process, made on first use.
[AppFramework.Lua.LuaOpen]
public static class PlatformUtil
{
    public static IPlatform? platform;

    public static IPlatform GetInstance() => platform ??= new PlatformDesktop();
}
