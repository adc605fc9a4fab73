namespace PlanetMap;

// One catalogue entry: a good, a terrain brush or a sky. Each kind answers the same questions from its
// configuration row; the base answers are those of an entry that offers nothing.
[AppFramework.Lua.LuaOpen]
public class PlanetShopItem
{
    public const string MissingRow = "@@@Config.PlanetObject is null";

    public bool unlockThrouthStudyingPlan { get; set; }

    public bool IsStudyingPlanExpired { get; set; } = true;

    public int Id => GetPlanetObjectID();

    public DecorationType Type => GetPlanetObjectType();

    public virtual int GetPlanetObjectID() => 0;
    public virtual string GetPlanetObjectUrl() => "";
    public virtual DecorationType GetPlanetObjectType() => DecorationType.none;
    public virtual bool ShowPrice() => false;
    public virtual bool isDrag() => false;
    public virtual int GetPlanetObjectPrice() => 0;
    public virtual float GetPlanetObjectReturnPrice() => 0f;
    public virtual string GetPlanetObjectClickSound() => "";
    public virtual bool ItemHide() => true;
    public virtual bool ItemUnlock() => false;
    public virtual string GetPrefabPath() => "";

    public virtual bool IsGoldEnough()
    {
        if (GetPlanetObjectType() == DecorationType.ground) return true;
        var gold = AppFacade.GetInstance().RetrieveProxy<MapProxy>()?.MCurrentGold ?? LocalUserInfoHelper.Instance.GetGoldNumAll();
        return gold >= GetPlanetObjectPrice();
    }

    public virtual string GetLockDescribe() => "";
    public virtual bool CanRotate() => false;
    public virtual int GetBoxIndex() => 0;
    public virtual int GetUnlockTaskId() => 0;
    public virtual bool IsUnlockThrouthStudyingPlan() => false;
    public virtual int StudyingPlanId() => 0;

    // A course's, a task's and a membership level's part in the unlock rules.
    public static bool CourseUnlocked(int course) =>
        AppFacade.GetInstance().RetrieveProxy<CSCourseDataSystem.CourseDataProxy>() is { } courses && courses.GetCourseIsUnlock(course);

    public static bool TaskComplete(int task) => TasksManager.GetInStance().GetTaskUnlockStateById(task);

    // The unlock box's task page: 1 card, 2 artifact, 3 puzzle; 0 for a course unlock or no task.
    public static int BoxIndex(int unlockCourse, int unlockTask)
    {
        if (unlockCourse > 0 || unlockTask <= 0) return 0;
        return AppFacade.GetInstance().RetrieveProxy<MapProxy>()?.GetTaskDataById(unlockTask) is { } task ? (int)task.GetTaskType() + 1 : 0;
    }

    protected static void LogMissing() => Engine.Debug.LogError(MissingRow);
}
