/*
 * Removes the galaxy system and registers a script system by path through the Lua facade. The two
 * exits differ in order: course selection first unloads the galaxy and stores its target, while
 * the main page is registered before the galaxy is removed.
 */
using AppFramework.Lua;
using Engine;

namespace Planet;

// The roads from the galaxy to the screens the scripts run: the galaxy goes and a script system takes over.
public static class GalaxyExits
{
    public const string MainScene = "Main";
    public const string CourseSelectSystem = "CourseSelect/System";
    public const string MainPageSystem = "MainPage/MainPageSystem";
    public const string HomeCard = "Game/Home/HomeMediator";
    public const string CourseSelectJumpKey = "CourseSelect_Jump_";

    public static void LeaveForCourseSelect(int courseId)
    {
        AppFacade.GetInstance().RemoveSystem<PlanetSystem>();
        SceneManager.LoadScene(MainScene);
        // Saved under a key ending in the user id, so user 42 gets CourseSelect_Jump_42, and
        // written before the script system is registered so that it can be read from the start.
        PlayerPrefs.SetInt(CourseSelectJumpKey + LocalUserInfoHelper.Instance.GetUserID(), courseId);
        PlayerPrefs.Save();
        RegisterScriptSystem(CourseSelectSystem, null);
    }

    public static void LeaveForMainPage()
    {
        RegisterScriptSystem(MainPageSystem, false);
        AppFacade.GetInstance().RemoveSystem<PlanetSystem>();
        EventLogUtils.PageEnd("planet");
    }

    private static void RegisterScriptSystem(string path, object? param)
    {
        if (AppFacade.GetInstance().LuaFacade is LuaFacade lua) lua.RegisterLuaSystem(path, param);
        else Debug.LogError($"GalaxyExits: no script facade for {path}.");
    }
}
