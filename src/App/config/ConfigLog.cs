namespace Config;

// Where the tables' error lines go when no sink is given: the engine's log, at error level.
public static class ConfigLog
{
    public static Action<string> Error { get; set; } = message => Engine.Debug.LogError(message);
}
