/*
 * Keeps the state of one planet map visit: placed objects, terrain, catalogue lists per kind,
 * current sky, tasks and seen marks. OnRegister fills the terrain slices, the catalogue and the
 * sky from the config rows; the saved terrain, placed objects, tasks and marks come in later
 * through public members. The catalogue getters hand out the model's own lists, so a change made
 * by one caller is seen by the others. Setting the current object also notifies the screen, while
 * the other setters only store.
 */
using Config;
using Engine;
using Network;

namespace PlanetMap;

// The model of the open planet map. Made fresh with every registration of the map system, so each
// opening (and each restart after a reset) starts clean.
[AppFramework.Lua.LuaOpen]
public class MapProxy : BaseProxy
{
    public delegate bool IsTargetStudyingPlanExpired(int studyPlanId);

    public const string UnknownTypeError = "@@@GetListConfigPOByType err.Unknown type";

    public int PlanetID { get; set; }
    public bool TerrainIsDirty { get; set; }
    public byte[]? TerrainTypes { get; set; }
    /// <summary>
    /// An index into terrainIdxList; -1 means no terrain is chosen, and RandomIdx then answers 0.
    /// </summary>
    public int SelectedTerrainType { get; set; } = -1;
    public List<int[]> terrainIdxList = new();
    /// <summary>
    /// Holds only rows marked as new goods, whereas the lists per kind below also take the older
    /// ones. An item found in both is the same instance.
    /// </summary>
    public Dictionary<int, PlanetShopItemNormal> mDicConfig_PO_All = new();
    public List<PlanetShopItem> mListConfig_PO_Planet = new();
    public List<PlanetShopItem> mListConfig_PO_Animal = new();
    public List<PlanetShopItem> mListConfig_PO_Building = new();
    public List<PlanetShopItem> mListConfig_PO_Terrain = new();
    public List<PlanetShopItem> mListConfig_PO_Sky = new();
    private PlanetShopItem? mCurrentPlanetObject;
    public PlanetShopSky? mCurrentPlanetShopSky;
    /// <summary>
    /// Keyed by the placed object's own Id. Its GoodId is a separate value that leads to the config
    /// row.
    /// </summary>
    public Dictionary<int, PlanetObjectVO> planetObjDict = new();
    public PlanetObjectVO? PlacingObjectVO { get; set; }
    public QuadCell? LastEditedCell { get; set; }
    public UserTaskListResp? taskResp;
    public int CardCount { get; set; }
    public int JigsawCount { get; set; }
    public int ArtifactLevel { get; set; }
    public Dictionary<TaskType, Dictionary<int, TaskData>> DicTaskDatas = new();
    public Dictionary<int, TaskData> DicTaskDatas_Id = new();
    public GameObject? CurrentEffect { get; set; }
    /// <summary>
    /// Null until marks arrive or a first id is recorded. An empty list is different: it means
    /// nothing has been seen yet.
    /// </summary>
    public List<int>? reds;
    public List<int> list_UnlockGoods = new();

    // The map's data did not arrive: nothing may build a terrain or save one for this visit.
    public bool MapDataFailed { get; set; }

    // While the map is being cleared the autosave ticks without sending.
    public bool AutosavePaused { get; set; }

    /// <summary>
    /// Tests only for null, so an empty array still counts as saved terrain.
    /// </summary>
    public bool hasSavedTerrain => TerrainTypes is not null;

    public void SetTerrainTypes(byte[] terrainTypes) => TerrainTypes = terrainTypes;

    /// <summary>
    /// Assign here rather than to the field, since the setter is what sends the notification. It
    /// goes out on every assignment, also for null or the same item again.
    /// </summary>
    public PlanetShopItem? MCurrentPlanetObject
    {
        get => mCurrentPlanetObject;
        set
        {
            mCurrentPlanetObject = value;
            SendNotification(Noti.SelectPlanetobject);
        }
    }

    public long MCurrentGold => LocalUserInfoHelper.Instance.GetGoldNumAll();

    /// <summary>
    /// The config proxy must be registered before this runs: without it Rows yields nothing, and
    /// the slices, catalogue and sky stay empty without an error.
    /// </summary>
    public override void OnRegister()
    {
        SelectedTerrainType = -1;
        BuildTerrainSlices();
        InitConfig_PlanetObjects();
        InitSkyData();
    }

    public override void OnRemove()
    {
        if (CurrentEffect != null) Engine.Object.Destroy(CurrentEffect);
        CurrentEffect = null;
        RecordGlobalRed();
    }

    // One run of slices per Terrain row, in table order: rows with 3, 2, 4 and 1 textures give
    // [0,1,2], [3,4], [5,6,7,8] and [9]. The terrain texture array is filled in the same order.
    private void BuildTerrainSlices()
    {
        terrainIdxList.Clear();
        var next = 0;
        foreach (var row in Rows<Terrain>())
        {
            var n = row.TextureArr.Count;
            terrainIdxList.Add(Enumerable.Range(next, n).ToArray());
            next += n;
        }
    }

    /// <summary>
    /// The pick is a position within the chosen run, not a slice itself: for type 1 with run [3,4],
    /// a pick of 1 gives slice 4. No selection, an index past the table or a row without textures
    /// gives 0.
    /// </summary>
    public int RandomIdx()
    {
        if (SelectedTerrainType < 0 || SelectedTerrainType >= terrainIdxList.Count) return 0;
        var slices = terrainIdxList[SelectedTerrainType];
        return slices.Length == 0 ? 0 : slices[AppServices.Current.Pick(slices.Length)];
    }

    /// <summary>
    /// Throws when the Id is already present, so remove the old entry before adding its
    /// replacement. Removing an unknown id does nothing.
    /// </summary>
    public void AddPlanetObj(PlanetObjectVO vo) => planetObjDict.Add(vo.Id, vo);

    public void RemovePlanetObj(int id) => planetObjDict.Remove(id);

    public PlanetObjectVO? GetPlanetObj(int id) => planetObjDict.GetValueOrDefault(id);

    /// <summary>
    /// A new array, so a caller can add or remove objects while looping over it; the objects
    /// themselves are shared.
    /// </summary>
    public PlanetObjectVO[] GetAllPlanetObj() => [.. planetObjDict.Values];

    public List<PlanetShopItem> GetListConfigPOByType(PlanetObjectType ty) => ty switch
    {
        PlanetObjectType.Building => mListConfig_PO_Building,
        PlanetObjectType.Animal => mListConfig_PO_Animal,
        PlanetObjectType.Plant => mListConfig_PO_Planet,
        _ => Unknown(),
    };

    public List<PlanetShopItem> GetListConfigPOByType(DecorationType ty) => ty switch
    {
        DecorationType.plant => mListConfig_PO_Planet,
        DecorationType.animal => mListConfig_PO_Animal,
        DecorationType.building => mListConfig_PO_Building,
        DecorationType.ground => mListConfig_PO_Terrain,
        DecorationType.sky => mListConfig_PO_Sky,
        _ => Unknown(),
    };

    // The model's own list with its hidden entries removed for good.
    public List<PlanetShopItem> GetListConfigUnlockPOByType(PlanetObjectType ty) => WithoutHidden(GetListConfigPOByType(ty));

    /// <summary>
    /// Trimming the sky list also affects GetPlanetSky, which searches that same list and no longer
    /// finds a removed sky.
    /// </summary>
    public List<PlanetShopItem> GetListConfigUnlockPOByType(DecorationType ty) => WithoutHidden(GetListConfigPOByType(ty));

    private static List<PlanetShopItem> WithoutHidden(List<PlanetShopItem> list)
    {
        // Runs backwards because RemoveAt shifts later entries down; going forwards would skip the
        // entry after each removed one.
        for (var i = list.Count - 1; i >= 0; i--)
            if (list[i].ItemHide()) list.RemoveAt(i);
        return list;
    }

    /// <summary>
    /// Gives the plant list itself, not a copy, so callers always get a usable list and the log
    /// entry is the only sign of a wrong type.
    /// </summary>
    private List<PlanetShopItem> Unknown()
    {
        Debug.LogError(UnknownTypeError);
        return mListConfig_PO_Planet;
    }

    // Whole crystals an hour: the profits summed in 32-bit floats, / 10000 * 3600, truncated.
    public float GetGoldSpeed()
    {
        var sum = 0f;
        var config = Config();
        // Objects without a config row add nothing. Truncation comes after the sum: two profits of
        // 5 give 3.6 and so 3, not 1 + 1.
        foreach (var vo in planetObjDict.Values)
            if (config?.GetConfig<PlanetObject>(vo.GoodId) is { } row) sum += row.Profit;
        return (int)(sum / 10000f * 3600f);
    }

    // The goods of the new catalogue by id, and one list per kind in table order.
    public void InitConfig_PlanetObjects()
    {
        // Call once per instance: the lists are appended to without clearing, so a second run
        // would double each entry.
        foreach (var row in Rows<PlanetObject>())
        {
            var item = new PlanetShopItemNormal(row);
            if (row.IsNewGood) mDicConfig_PO_All[row.Id] = item;
            switch (row.Type)
            {
                case PlanetObjectType.Plant: mListConfig_PO_Planet.Add(item); break;
                case PlanetObjectType.Animal: mListConfig_PO_Animal.Add(item); break;
                case PlanetObjectType.Building: mListConfig_PO_Building.Add(item); break;
            }
        }
        foreach (var row in Rows<Terrain>()) mListConfig_PO_Terrain.Add(new PlanetShopItemTerrain(row));
    }

    public void InitSkyData()
    {
        foreach (var row in Rows<Sky>()) mListConfig_PO_Sky.Add(new PlanetShopSky(row));
        var saved = LocalUserInfoHelper.Instance.GetUserAccountInfo()?.bgId ?? 0;
        // Falls back to the first sky row when the saved id is unknown or no account is loaded;
        // with no sky rows the result is null.
        mCurrentPlanetShopSky = mListConfig_PO_Sky.OfType<PlanetShopSky>().FirstOrDefault(s => s.Id == saved)
            ?? mListConfig_PO_Sky.OfType<PlanetShopSky>().FirstOrDefault();
    }

    /// <summary>
    /// Keeps the caller's list itself, so later changes to it show here.
    /// </summary>
    public void InitUnlockThrountStudyingPlanData(List<int> list) => list_UnlockGoods = list;

    // Read marks: the ids whose new-item mark the child has seen.
    public void RefreshRed(IEnumerable<int> lists) => reds = [.. lists];

    /// <summary>
    /// With reds [3], id 3 shows no mark and id 7 does; while reds is null no id shows one.
    /// </summary>
    public bool IsShowRed(int id) => reds is not null && !reds.Contains(id);

    public void RecordRedData(int id)
    {
        reds ??= new List<int>();
        if (!reds.Contains(id)) reds.Add(id);
    }

    public void RecordGlobalRed() { }

    public bool IsInitTaskResp() => taskResp is not null;

    public TaskData? GetTaskDataById(int id) => DicTaskDatas_Id.GetValueOrDefault(id);

    public PlanetShopSky? GetCurrentSky() => mCurrentPlanetShopSky;

    public PlanetShopSky? GetPlanetSky(int id) => mListConfig_PO_Sky.OfType<PlanetShopSky>().FirstOrDefault(s => s.Id == id);

    /// <summary>
    /// An unknown id leaves the current sky in place instead of clearing it.
    /// </summary>
    public void SetCurrentPlanetShopSky(int id) => mCurrentPlanetShopSky = GetPlanetSky(id) ?? mCurrentPlanetShopSky;

    public void SetCurrentPlanetShopSky(PlanetShopSky data) => mCurrentPlanetShopSky = data;

    private static ConfigProxy? Config() => AppFacade.GetInstance().RetrieveProxy<ConfigProxy>();

    /// <summary>
    /// An empty array stands in for a missing config, which lets the loops above run without null
    /// checks.
    /// </summary>
    private static T[] Rows<T>() where T : class => Config()?.GetAll<T>() ?? [];
}
