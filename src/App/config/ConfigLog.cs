namespace Config;

// Where the tables' error lines go when no sink is given: the engine's log, at error level.
internal static class ConfigLog
{
    public static void Error(string message) => Engine.Debug.LogError(message);
}
