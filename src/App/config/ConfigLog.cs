namespace Config;

// Where the tables' error lines go when no sink is given; the start-up points it at the engine's log.
public static class ConfigLog
{
    public static Action<string> Error { get; set; } = message => Console.Error.WriteLine(message);
}
