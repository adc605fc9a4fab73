using Engine;

namespace AppFramework.Lua;

// The Lua layer's log lines, written to the engine's log.
internal static class LuaLog
{
    public static void Info(string message) => Debug.Log(message);

    public static void Warning(string message) => Debug.LogWarning(message);

    public static void Error(string message) => Debug.LogError(message);
}
