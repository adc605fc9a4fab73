namespace AppFramework.Lua;

// The Lua layer's log lines; they go to the engine's log.
internal static class LuaLog
{
    public static void Info(string message) => Console.WriteLine(message);

    public static void Warning(string message) => Console.WriteLine(message);

    public static void Error(string message) => Console.Error.WriteLine(message);
}
