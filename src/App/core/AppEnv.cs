// Named values for the scripts; lives for the whole process, restarts included.
[AppFramework.Lua.LuaOpen]
public static class AppEnv
{
    private static readonly Dictionary<string, object?> env = [];

    public static void SetKey(string k, object? v) => env[k] = v;

    public static object? GetKey(string k, object? defaultValue = null) => env.GetValueOrDefault(k, defaultValue);

    public static void Clear() => env.Clear();
}
