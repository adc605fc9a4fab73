/*
 * Holds the planets of the current visit in memory and answers from them together with the
 * configuration tables. Two kinds of id run through it: the dictionary and the focus fields go by
 * planetDataID, while ownership and the configuration rows go by planetInfo.Id. Configuration is
 * looked up through ConfigProxy at each question, and a missing proxy gives null, an empty list or
 * a default. The awaitingShare flag is raised by PopUpReminderCommand and taken down by
 * ShareResultCommand.
 */
using Config;
using Engine;
using Network;

namespace Planet;

// The child's planet tree for one visit of the galaxy, and the scene's questions about planets,
// their rows, course unlocks and the galaxy's pace.
[AppFramework.Lua.LuaOpen]
public class PlanetProxy : BaseProxy
{
    public const int sun_Id = 111101;
    public const int earth_Id = 111203;
    public const int fourth_CourseId = 10104;
    public const int moon_Id = 111301;

    public const int TimeScaleRow = 1005;
    public const int SpeedScaleRow = 1006;
    public const int InitDateRow = 1007;
    public const string MapRedKey = "PlanetMap_Red_Header_";

    public enum ShowType
    {
        Default = 0,
        Sun = 1,
    }

    /// <summary>
    /// Keyed by planetDataID, not by the configuration id.
    /// </summary>
    private readonly Dictionary<int, PlanetData> planets = [];
    private readonly List<PlanetInfo> planetInfos = [];
    private string planetName2 = "哈哈球";

    public int currentGlaxyIndex;
    public int initFocusPlanetId;
    public int curFocusPlanetId;
    public bool isCreatingPlanet;
    // A share was handed to the host and its answer is still to come.
    public bool awaitingShare;

    /// <summary>
    /// Builds a new list at each call, so a caller can walk it while planets are added to the
    /// dictionary.
    /// </summary>
    public List<PlanetData> GetPlanets() => [.. planets.Values];

    public PlanetData? GetPlanet(int planetDataID) => planets.GetValueOrDefault(planetDataID);

    // A data id already present keeps its first entry.
    public void SetPlanet(PlanetData data) => planets.TryAdd(data.planetDataID, data);

    /// <summary>
    /// Null when the focused data id is not among the planets held.
    /// </summary>
    public PlanetData? GetCurrentPlanet() => GetPlanet(curFocusPlanetId);

    public void SetCurrentFocusPlanetId(int value) => curFocusPlanetId = value;

    public int GetCurrentFocusPlanetId() => curFocusPlanetId;

    public void SetInitFocusPlanetId(int value) => initFocusPlanetId = value;

    public int GetInitFocusPlanetId() => initFocusPlanetId;

    /// <summary>
    /// A negative index throws, while one past the end gives null: with two entries, index 2
    /// returns null.
    /// </summary>
    public PlanetInfo? GetPlanetInfo(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return index < planetInfos.Count ? planetInfos[index] : null;
    }

    /// <summary>
    /// Appends without looking for duplicates, so the order of calls is the index that
    /// GetPlanetInfo takes.
    /// </summary>
    public void SetPlanetInfo(PlanetInfo info) => planetInfos.Add(info);

    // A planet whose row is missing owns no configuration.
    public List<int> GetPlanetConfigIDList() =>
        [.. planets.Values.Where(p => p.planetInfo is not null).Select(p => p.planetInfo!.Id)];

    /// <summary>
    /// Sun as long as no planet is held; the first SetPlanet turns it to Default.
    /// </summary>
    public ShowType GetShowType() => planets.Count == 0 ? ShowType.Sun : ShowType.Default;

    /// <summary>
    /// Leaves the moon out even when it is not owned, because NotCreateSecondaryPlanetConfigs
    /// offers it separately.
    /// </summary>
    public List<planet> NotCreatePlanetConfigs()
    {
        var owned = GetPlanetConfigIDList();
        return [.. AllPlanetRows().Where(row => !owned.Contains(row.Id) && row.Id != moon_Id)];
    }

    public List<planet> NotCreateSecondaryPlanetConfigs()
    {
        // HasConfig is asked first, so GetConfig is called only for a row that exists.
        var moon = Config()?.HasConfig<planet>(moon_Id) == true ? Config()!.GetConfig<planet>(moon_Id) : null;
        return moon is not null && !GetPlanetConfigIDList().Contains(moon_Id) ? [moon] : [];
    }

    public planet? GetPlanetConfig(int PlanetConfigID) => Config()?.GetConfig<planet>(PlanetConfigID);

    public int GetUserUnlockGrade() => LocalUserInfoHelper.Instance.GetUserUnlockLevel();

    /// <summary>
    /// 24 stands in only for a missing proxy or row; a 0 in the row is returned as 0.
    /// </summary>
    public int GetPlanetTimeScale() => ConstantRow(TimeScaleRow)?.IntValue ?? 24;

    public int GetPlanetSpeedScale() => ConstantRow(SpeedScaleRow)?.IntValue ?? 1;

    public string GetGalaxyInitDate() => ConstantRow(InitDateRow)?.StringValue ?? "";

    public void SetNameString(string str)
    {
        // Stored before the notification goes out, since that carries no body and a receiver has
        // to read the new name through GetNameString.
        planetName2 = str;
        AppFacade.GetInstance().SendNotification(PlanetNotif.EditPlanetName);
    }

    public string GetNameString() => planetName2;

    /// <summary>
    /// Joins category word and type word with a slash: type 4 in category 1 gives "恒星/黄矮星", type 12
    /// in category 2 gives "行星/气体". Categories other than 1 and 3 read as "行星".
    /// </summary>
    public static string GetPlanetType(int type, int catagory)
    {
        var kind = catagory switch
        {
            1 => "恒星",
            3 => "卫星",
            _ => "行星",
        };
        return kind + "/" + TypeWord(type);
    }

    /// <summary>
    /// Numbers without an arm of their own, such as 11 and 13, fall through to "岩石".
    /// </summary>
    private static string TypeWord(int type) => type switch
    {
        1 => "黑矮星",
        2 => "褐矮星",
        3 => "红矮星",
        4 => "黄矮星",
        5 => "白矮星",
        6 => "红巨星",
        7 => "蓝巨星",
        8 => "红超巨星",
        9 => "中子星",
        10 => "黑洞",
        12 or 14 => "气体",
        _ => "岩石",
    };

    public bool GetPlanetIsUnlock(int coursed) => CourseProgress.IsUnlock(coursed);

    public CSCourseDataSystem.CourseData? GetCourseData(int courseId) => CourseProgress.CourseData(courseId);

    /// <summary>
    /// Searches by configuration id, unlike GetPlanet, and returns the first match or null; planets
    /// without a row are passed over.
    /// </summary>
    public PlanetData? GetPlanetById(int planetId) =>
        planets.Values.FirstOrDefault(p => p.planetInfo is not null && p.planetInfo.Id == planetId);

    /// <summary>
    /// The user id is part of the key, so accounts on one device keep separate values; 1 is
    /// returned while nothing is stored.
    /// </summary>
    public int GetMapRed() => PlayerPrefs.GetInt(MapRedKey + LocalUserInfoHelper.Instance.GetUserID(), 1);

    /// <summary>
    /// Rows of other categories do not count. All is true for an empty sequence, so with no planet
    /// rows loaded the answer is true.
    /// </summary>
    public bool IsCreateAllPlanets()
    {
        var owned = GetPlanetConfigIDList();
        return AllPlanetRows().Where(row => row.Category == PlanetCategory.Planet).All(row => owned.Contains(row.Id));
    }

    private static ConfigProxy? Config() => AppFacade.GetInstance().RetrieveProxy<ConfigProxy>();

    private static planet[] AllPlanetRows() => Config()?.GetAll<planet>() ?? [];

    private static Constant? ConstantRow(int id) => Config()?.GetConfig<Constant>(id);
}
