using AppFramework.Lua;
using Engine;

namespace PlanetMap;

// The roads from the map to the screens the scripts run: the map goes at once (a dirty terrain is
// sent first), the scene "Main" replaces the map scene, and a script system takes over.
public static class MapExits
{
    public const string MainScene = "Main";
    public const string CourseSelectSystem = "CourseSelect/System";
    public const string MainPageSystem = "MainPage/MainPageSystem";
    public const string CourseSelectHeader = "CourseSelect/V/HeaderMediator";
    public const string CourseSelectJumpKey = "CourseSelect_Jump_";
    public const string MainPageJumpKey = "MainPage_Jump_";

    public static void LeaveForMain()
    {
        var facade = AppFacade.GetInstance();
        TerrainSurface.SaveBeforeLeaving(facade.RetrieveProxy<MapProxy>());
        facade.RemoveSystem<System>();
        // The map scene's reference goes with it: "Main" replaces every open scene.
        MapScene.Unload();
        SceneManager.LoadScene(MainScene);
    }

    public static LuaFacade? Scripts => AppFacade.GetInstance().LuaFacade as LuaFacade;

    public static void RegisterScriptSystem(string path)
    {
        if (Scripts is { } lua) lua.RegisterLuaSystem(path, null);
        else Debug.LogError($"@@@PlanetMap: no script facade for {path}.");
    }

    public static string UserKey(string prefix) => prefix + LocalUserInfoHelper.Instance.GetUserID();
}
