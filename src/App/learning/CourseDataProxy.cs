using Config;
using Engine;
using Network;

namespace CSCourseDataSystem;

// Which courses the child has unlocked, from the server's course list. Kept across the removal of
// its system: a course once unlocked stays unlocked while the proxy lives.
[AppFramework.Lua.LuaOpen]
public class CourseDataProxy : BaseProxy
{
    public const int AllUnlockedAnswer = 10101;

    public Dictionary<int, CourseData> DicCourseData { get; } = [];

    public int LastStudiedCourse { get; set; }

    public UserCourseInfoResp? CourseInfoResp { get; private set; }

    // A course without a record counts as unlocked: an id the table lacks, and every id before the first reply.
    public bool GetCourseIsUnlock(int id) => !DicCourseData.TryGetValue(id, out var data) || data.IsUnlock;

    public CourseData? GetCourseData(int id) => DicCourseData.GetValueOrDefault(id);

    // The first course in the table's file order that is not unlocked.
    public int GetTheNewestCourse()
    {
        foreach (var course in Courses())
            if (!GetCourseIsUnlock(course.Id))
                return course.Id;
        return AllUnlockedAnswer;
    }

    // The entries of the latest reply as they stand, repeats and unknown ids included.
    public int GetCompleteCount() => CourseInfoResp?.List.Count ?? 0;

    public void RefreshCourseData(UserCourseInfoResp resp)
    {
        CourseInfoResp = resp;
        LastStudiedCourse = resp.LastCourseId;
        if (DicCourseData.Count == 0)
            InitData();
        foreach (var info in resp.List)
            if (DicCourseData.TryGetValue(info.CourseId, out var data))
                data.CourseInfo = info;
    }

    // One record per course row; a repeated id keeps its first row.
    public void InitData()
    {
        foreach (var course in Courses())
            DicCourseData.TryAdd(course.Id, new CourseData(course));
    }

    private static Course[] Courses()
    {
        if (AppFacade.GetInstance().RetrieveProxy<ConfigProxy>() is { } config)
            return config.GetAll<Course>();
        Debug.LogError("CourseDataProxy: the configuration tables are not loaded.");
        return [];
    }
}
