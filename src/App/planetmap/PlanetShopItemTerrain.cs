namespace PlanetMap;

// A terrain brush; its id is its terrain type.
[AppFramework.Lua.LuaOpen]
public class PlanetShopItemTerrain(Config.Terrain? config) : PlanetShopItem
{
    public Config.Terrain? mConfig { get; } = config;

    public Config.Terrain Config => mConfig!;

    public override int GetPlanetObjectID() => Row() is { } row ? (int)row.Type : 0;
    public override string GetPlanetObjectUrl() => Row()?.Icon ?? "";
    public override DecorationType GetPlanetObjectType() => DecorationType.ground;
    public override bool ItemHide() => false;
    public override string GetLockDescribe() => mConfig?.LockDescribe ?? "";
    public override int GetBoxIndex() => mConfig is { } row ? BoxIndex(row.UnlockCourse, row.UnlockTask) : 0;
    public override int GetUnlockTaskId() => mConfig?.UnlockTask ?? 0;

    public override bool ItemUnlock()
    {
        if (mConfig is not { } row) return false;
        if (row.UnlockCourse != 0) return CourseUnlocked(row.UnlockCourse);
        if (row.UnlockTask != 0) return TaskComplete(row.UnlockTask);
        return true;
    }

    public string GetTerrainSoundPath() => Row()?.Voice ?? "";

    public string GetTerrainLoopSoundPath() => Row()?.VoiceKeep ?? "";

    private Config.Terrain? Row()
    {
        if (mConfig is null) LogMissing();
        return mConfig;
    }
}
