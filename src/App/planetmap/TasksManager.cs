namespace PlanetMap;

// The app-wide cache of the task shown per kind; each map visit starts with an empty one.
public static class TasksManager
{
    private static readonly Dictionary<Config.TaskType, TaskData> shown = new();

    public static IReadOnlyDictionary<Config.TaskType, TaskData> Shown => shown;

    public static void Dispose() => shown.Clear();
}
