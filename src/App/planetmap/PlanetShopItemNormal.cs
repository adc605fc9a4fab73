using Engine;

namespace PlanetMap;

// A good of the PlanetObject table.
[AppFramework.Lua.LuaOpen]
public class PlanetShopItemNormal(Config.PlanetObject? config) : PlanetShopItem
{
    public Config.PlanetObject? mConfig { get; } = config;

    public Config.PlanetObject Config => mConfig!;

    public override int GetPlanetObjectID() => Row()?.Id ?? 0;
    public override string GetPlanetObjectUrl() => Row()?.Icon ?? "";
    public override DecorationType GetPlanetObjectType() => Row() is { } row ? (DecorationType)(int)row.Type : DecorationType.none;
    public override bool ShowPrice() => true;
    public override bool isDrag() => true;
    public override int GetPlanetObjectPrice() => Row()?.Price ?? 0;
    public override float GetPlanetObjectReturnPrice() => Row() is { } row ? row.Price * row.ReturnPercentage : 0f;
    public override string GetPlanetObjectClickSound() => Row()?.Sound ?? "";
    public override bool ItemHide() => Row()?.Hide ?? true;
    public override string GetPrefabPath() => mConfig?.Prefab ?? "";
    public override string GetLockDescribe() => mConfig?.LockDescribe ?? "";
    public override bool CanRotate() => mConfig?.CanRotate ?? false;
    public override int GetBoxIndex() => mConfig is { } row ? BoxIndex(row.UnlockCourse, row.UnlockTask) : 0;
    public override int GetUnlockTaskId() => mConfig?.UnlockTask ?? 0;
    public override bool IsUnlockThrouthStudyingPlan() => mConfig is { UnlockStudingplanId: > 0 };
    public override int StudyingPlanId() => mConfig?.UnlockStudingplanId ?? 0;

    // The first rule whose field is set decides: study plan, course, task, membership level.
    public override bool ItemUnlock()
    {
        if (mConfig is not { } row) return false;
        if (row.UnlockStudingplanId > 0) return unlockThrouthStudyingPlan;
        if (row.UnlockCourse != 0) return CourseUnlocked(row.UnlockCourse);
        if (row.UnlockTask != 0) return TaskComplete(row.UnlockTask);
        if (row.UnlockVip != 0) return LocalUserInfoHelper.Instance.GetUserVip() >= row.UnlockVip;
        return true;
    }

    private Config.PlanetObject? Row()
    {
        if (mConfig is null) LogMissing();
        return mConfig;
    }
}
