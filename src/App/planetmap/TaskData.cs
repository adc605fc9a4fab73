using Config;

namespace PlanetMap;

// One planet task as the map shows it: its row, the child's count for its kind when the task list
// arrived, the icon of its prize and whether the server has it as complete.
[AppFramework.Lua.LuaOpen]
public class TaskData(Tasks config, int totalDemand, string icon)
{
    public int Id { get; } = config.Id;

    public Tasks mConfig { get; } = config;

    public int TotalDemand { get; set; } = totalDemand;

    public string ICon { get; } = icon;

    public bool IsComplete { get; set; }

    // A claim of this task is with the server: no second one goes out until it has answered.
    public bool ClaimInFlight { get; internal set; }

    public TaskType GetTaskType() => mConfig.Type;

    public int GetPriority() => mConfig.Priority;

    public int GetPrize() => mConfig.Prize;

    public string GetDescribe() => mConfig.Describe;

    public int GetDemanded() => mConfig.Type switch
    {
        TaskType.Jigsaw => mConfig.JigsawCount,
        TaskType.Artifact => mConfig.ArtifactLevel,
        _ => mConfig.CardCount,
    };

    public int GetTotal() => TotalDemand;

    public bool IsReceive() => GetTotal() >= GetDemanded() && !IsComplete;
}
