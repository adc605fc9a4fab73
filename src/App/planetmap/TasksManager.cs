using Config;

namespace PlanetMap;

// The app-wide cache of the task shown per kind; the map system drops it when it is removed, so each
// visit starts with an empty one.
[AppFramework.Lua.LuaOpen]
public class TasksManager
{
    private static TasksManager? instance;

    public Dictionary<TaskType, TaskData> DicTasks { get; } = new();

    public static TasksManager GetInStance() => instance ??= new TasksManager();

    // The model the task lookups read: the registered one, or the one being closed while it writes its flag.
    internal static MapProxy? Closing { get; set; }

    private static MapProxy? Model => AppFacade.GetInstance().RetrieveProxy<MapProxy>() ?? Closing;

    public TaskData? GetTheHighestPriorityTask(TaskType type)
    {
        if (DicTasks.TryGetValue(type, out var cached) && !cached.IsComplete) return cached;
        if (Model?.GetTheHighestPriorityTask(type) is not { } current) return null;
        AddTask(current);
        return current;
    }

    public void AddTask(TaskData data) => DicTasks[data.GetTaskType()] = data;

    public void ReplaceTask(TaskData data)
    {
        if (DicTasks.TryGetValue(data.GetTaskType(), out var cached) && cached.GetPriority() >= data.GetPriority()) return;
        DicTasks[data.GetTaskType()] = data;
    }

    public void RemoveAllTasksData() => DicTasks.Clear();

    public bool ContainReceiveTask(TaskType type) => Model?.ContainReceiveTask(type) ?? false;

    public bool GetTaskUnlockStateById(int id) => Model?.GetTaskDataById(id) is { IsComplete: true };

    public static void Dispose() => instance = null;
}
