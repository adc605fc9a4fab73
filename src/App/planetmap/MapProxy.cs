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
    public int SelectedTerrainType { get; set; } = -1;
    public List<int[]> terrainIdxList = new();
    public Dictionary<int, PlanetShopItemNormal> mDicConfig_PO_All = new();
    public List<PlanetShopItem> mListConfig_PO_Planet = new();
    public List<PlanetShopItem> mListConfig_PO_Animal = new();
    public List<PlanetShopItem> mListConfig_PO_Building = new();
    public List<PlanetShopItem> mListConfig_PO_Terrain = new();
    public List<PlanetShopItem> mListConfig_PO_Sky = new();
    private PlanetShopItem? mCurrentPlanetObject;
    public PlanetShopSky? mCurrentPlanetShopSky;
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
    public List<int>? reds;
    public List<int> list_UnlockGoods = new();

    // The map's data did not arrive: nothing may build a terrain or save one for this visit.
    public bool MapDataFailed { get; set; }

    // While the map is being cleared the autosave ticks without sending.
    public bool AutosavePaused { get; set; }

    public bool hasSavedTerrain => TerrainTypes is not null;

    public void SetTerrainTypes(byte[] terrainTypes) => TerrainTypes = terrainTypes;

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
        if (!globalRedRecorded) RecordGlobalRed();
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

    public int RandomIdx()
    {
        if (SelectedTerrainType < 0 || SelectedTerrainType >= terrainIdxList.Count) return 0;
        var slices = terrainIdxList[SelectedTerrainType];
        return slices.Length == 0 ? 0 : slices[AppServices.Current.Pick(slices.Length)];
    }

    // A second record under one id (the server sent it twice) is logged and left out.
    public bool AddPlanetObj(PlanetObjectVO vo)
    {
        if (planetObjDict.TryAdd(vo.Id, vo)) return true;
        Debug.LogError($"@@@PlanetMap: good record {vo.Id} came twice; the second is skipped.");
        return false;
    }

    public void RemovePlanetObj(int id) => planetObjDict.Remove(id);

    public void RemovePlanetObjIfSame(PlanetObjectVO vo)
    {
        if (planetObjDict.TryGetValue(vo.Id, out var stored) && ReferenceEquals(stored, vo)) planetObjDict.Remove(vo.Id);
    }

    public PlanetObjectVO? GetPlanetObj(int id) => planetObjDict.GetValueOrDefault(id);

    public PlanetObjectVO[] GetAllPlanetObj() => [.. planetObjDict.Values];

    // After the old map was reset, goods of the old catalogue stay stored but are neither shown nor paid.
    public static bool IsShown(PlanetObjectVO vo) => !LocalUserInfoHelper.Instance.IsClearOldMap() || vo.Config is { IsNewGood: true };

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

    public List<PlanetShopItem> GetListConfigUnlockPOByType(DecorationType ty) => WithoutHidden(GetListConfigPOByType(ty));

    private static List<PlanetShopItem> WithoutHidden(List<PlanetShopItem> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
            if (list[i].ItemHide()) list.RemoveAt(i);
        return list;
    }

    private List<PlanetShopItem> Unknown()
    {
        Debug.LogError(UnknownTypeError);
        return mListConfig_PO_Planet;
    }

    // Whole crystals an hour: the profits of the shown goods summed in 32-bit floats, / 10000 * 3600, truncated.
    public float GetGoldSpeed()
    {
        var sum = 0f;
        foreach (var vo in planetObjDict.Values)
            if (vo.Config is { } row && IsShown(vo)) sum += row.Profit;
        return (int)(sum / 10000f * 3600f);
    }

    // The goods of one catalogue (the new one after the old map was reset), one list per kind in table
    // order, and the terrains. Only the new catalogue keeps its goods by id and asks the scripts which
    // study plans have expired.
    public void InitConfig_PlanetObjects()
    {
        mListConfig_PO_Planet.Clear();
        mListConfig_PO_Animal.Clear();
        mListConfig_PO_Building.Clear();
        mListConfig_PO_Terrain.Clear();
        mDicConfig_PO_All.Clear();
        var isNew = LocalUserInfoHelper.Instance.IsClearOldMap();
        IsTargetStudyingPlanExpired? expired = null;
        var fetched = false;
        foreach (var row in Rows<Config.PlanetObject>())
        {
            if (row.IsNewGood != isNew) continue;
            var item = new PlanetShopItemNormal(row);
            if (isNew)
            {
                if (!mDicConfig_PO_All.TryAdd(row.Id, item))
                {
                    Debug.LogError($"@@@PlanetMap: good {row.Id} is listed twice; the second row is skipped.");
                    continue;
                }
                if (row.UnlockStudingplanId > 0)
                {
                    if (!fetched) (expired, fetched) = (StudyingPlanExpiry(), true);
                    item.IsStudyingPlanExpired = expired?.Invoke(row.UnlockStudingplanId) ?? true;
                }
            }
            switch (row.Type)
            {
                case PlanetObjectType.Plant: mListConfig_PO_Planet.Add(item); break;
                case PlanetObjectType.Animal: mListConfig_PO_Animal.Add(item); break;
                case PlanetObjectType.Building: mListConfig_PO_Building.Add(item); break;
            }
        }
        foreach (var row in Rows<Terrain>()) mListConfig_PO_Terrain.Add(new PlanetShopItemTerrain(row));
    }

    public const string StudyingPlanProxy = "StudyingPlan/M/Proxy";
    public const string StudyingPlanExpiredFunction = "IsTargetStudyingPlanExpired";

    // The scripts' answer to "has this study plan expired"; none (logged) when the proxy or its
    // function is missing, and every plan then counts as expired.
    public static IsTargetStudyingPlanExpired? StudyingPlanExpiry()
    {
        var env = AppFramework.Lua.LuaFacade.LuaEnv;
        var proxy = MapExits.Scripts?.RetrieveLuaProxy(StudyingPlanProxy);
        if (env is null || proxy is null)
        {
            Debug.LogError($"@@@PlanetMap: no script proxy {StudyingPlanProxy}; study-plan goods count as expired.");
            return null;
        }
        if (proxy[StudyingPlanExpiredFunction] is not NLua.LuaFunction function)
        {
            Debug.LogError($"@@@PlanetMap: {StudyingPlanProxy} has no {StudyingPlanExpiredFunction}; study-plan goods count as expired.");
            return null;
        }
        var call = AppFramework.Lua.LuaCallable.Create<IsTargetStudyingPlanExpired>(env, function);
        return id =>
        {
            try
            {
                return call(id);
            }
            catch (Exception e)
            {
                Debug.LogError($"@@@PlanetMap: {StudyingPlanExpiredFunction}({id}) failed: {e.Message}; the plan counts as expired.");
                return true;
            }
        };
    }

    // Every sky row in order; the saved sky (the account's bgId) is current, else the first.
    public void InitSkyData()
    {
        mListConfig_PO_Sky.Clear();
        var saved = LocalUserInfoHelper.Instance.GetUserAccountInfo()?.bgId ?? 0;
        mCurrentPlanetShopSky = null;
        var i = 0;
        foreach (var row in Rows<Sky>())
        {
            var sky = new PlanetShopSky(row);
            mListConfig_PO_Sky.Add(sky);
            if ((i == 0 && saved == 0) || row.Id == saved) mCurrentPlanetShopSky = sky;
            i++;
        }
        if (mCurrentPlanetShopSky is null && mListConfig_PO_Sky.Count > 0) mCurrentPlanetShopSky = (PlanetShopSky)mListConfig_PO_Sky[0];
    }

    public void InitUnlockThrountStudyingPlanData(List<int> list)
    {
        list_UnlockGoods = list;
        foreach (var id in list)
            if (mDicConfig_PO_All.TryGetValue(id, out var item)) item.unlockThrouthStudyingPlan = true;
    }

    // Read marks: the ids (goods, skies, terrain types: one list) whose new-item mark the child has seen.
    public void RefreshRed(IEnumerable<int> lists) => reds = [.. lists];

    public bool IsShowRed(int id) => reds is null || !reds.Contains(id);

    public bool RecordRedData(int id)
    {
        if (reds is null || reds.Contains(id)) return false;
        reds.Add(id);
        return true;
    }

    // A tab is marked while it offers an unlocked entry not yet seen; hidden goods are not offered.
    public bool IsShowRedByType(DecorationType type)
    {
        foreach (var item in GetListConfigPOByType(type))
            if (!item.ItemHide() && IsShowRed(item.GetPlanetObjectID()) && item.ItemUnlock()) return true;
        return false;
    }

    public const string RedHeaderKey = "PlanetMap_Red_Header_";

    private bool globalRedRecorded;

    // The galaxy's map button mark: 1 while any tab has a mark. The map system writes it before it
    // removes the model, so the entries that tasks unlock are judged with the tasks still known.
    public void RecordGlobalRed()
    {
        globalRedRecorded = true;
        var previous = TasksManager.Closing;
        TasksManager.Closing = this;
        try
        {
            DecorationType[] tabs = [DecorationType.animal, DecorationType.building, DecorationType.ground, DecorationType.plant, DecorationType.sky];
            var red = tabs.Any(IsShowRedByType) ? 1 : 0;
            PlayerPrefs.SetInt(RedHeaderKey + LocalUserInfoHelper.Instance.GetUserID(), red);
            PlayerPrefs.Save();
        }
        finally
        {
            TasksManager.Closing = previous;
        }
    }

    // The task list: the counts, then every task row with the child's count for its kind.
    public void RefreshUserTasksData(UserTaskListResp resp)
    {
        var config = Config();
        ArtifactLevel = config?.GetConfig<artifact>(resp.ArtifactLevel)?.Level ?? 0;
        CardCount = resp.CardNum;
        JigsawCount = resp.PintuNum;
        taskResp = resp;
        DicTaskDatas.Clear();
        DicTaskDatas_Id.Clear();
        foreach (var row in Rows<Tasks>())
        {
            var count = row.Type switch
            {
                TaskType.Jigsaw => JigsawCount,
                TaskType.Artifact => ArtifactLevel,
                _ => CardCount,
            };
            var icon = config?.HasConfig<Config.PlanetObject>(row.Prize) == true
                ? config.GetConfig<Config.PlanetObject>(row.Prize)!.Icon
                : config?.GetConfig<Terrain>(row.Prize)?.Icon ?? "";
            var task = new TaskData(row, count, icon) { IsComplete = resp.TaskList.Contains(row.Id) };
            DicTaskDatas_Id[row.Id] = task;
            if (!DicTaskDatas.TryGetValue(row.Type, out var byPriority)) DicTaskDatas[row.Type] = byPriority = new Dictionary<int, TaskData>();
            byPriority[row.Priority] = task;
        }
    }

    public TaskData? GetTheHighestPriorityTask(TaskType type) =>
        DicTaskDatas.TryGetValue(type, out var tasks) ? tasks.Values.Where(t => !t.IsComplete).OrderBy(t => t.GetPriority()).FirstOrDefault() : null;

    public bool ContainReceiveTask(TaskType type) => DicTaskDatas.TryGetValue(type, out var tasks) && tasks.Values.Any(t => t.IsReceive());

    public bool CompleteAllTasks() => DicTaskDatas_Id.Values.All(t => t.IsComplete);

    public bool IsInitTaskResp() => taskResp is not null;

    public TaskData? GetTaskDataById(int id) => DicTaskDatas_Id.GetValueOrDefault(id);

    public PlanetShopSky? GetCurrentSky() => mCurrentPlanetShopSky;

    public PlanetShopSky? GetPlanetSky(int id) => mListConfig_PO_Sky.FirstOrDefault(s => s.GetPlanetObjectID() == id) as PlanetShopSky;

    public void SetCurrentPlanetShopSky(int id) =>
        mCurrentPlanetShopSky = GetPlanetSky(id) ?? mListConfig_PO_Sky.FirstOrDefault() as PlanetShopSky;

    public void SetCurrentPlanetShopSky(PlanetShopSky data) => mCurrentPlanetShopSky = data;

    private static ConfigProxy? Config() => AppFacade.GetInstance().RetrieveProxy<ConfigProxy>();

    private static T[] Rows<T>() where T : class => Config()?.GetAll<T>() ?? [];
}
