using Engine;

namespace Planet;

// The galaxy scene, registered with the planet data id to focus (a boxed int; 0 or less, or none
// from the scripts' first opening, loads the scene behind its own overlay). Every visit starts
// from an empty model and fetches the tree again.
[RequireProxy(typeof(PlanetProxy), false)]
[RequireCommand(typeof(InitPlanetSenceCommand))]
[RequireCommand(typeof(LoadUserPlanetListCommand))]
[RequireCommand(typeof(ShowUICommand))]
[RequireCommand(typeof(GetPlanetPrefabCommand))]
[RequireCommand(typeof(PlanetCreateCommand))]
[RequireCommand(typeof(ClickCreatePlanetCommand))]
[RequireCommand(typeof(StartBuildCommand))]
[RequireCommand(typeof(ShowPlanetMapCommand))]
[RequireCommand(typeof(JumpCourseSelectCommand))]
[RequireCommand(typeof(ClickBackCommand))]
[RequireCommand(typeof(DeletePlanetCommand))]
[RequireCommand(typeof(PopUpReminderCommand))]
[RequireCommand(typeof(ShareResultCommand))]
[RequireCommand(typeof(ShareCourse))]
[AppFramework.Lua.LuaOpen]
public class PlanetSystem : BaseSystem
{
    public const string ScenePath = "Assets/Game/Scenes/star.vessa";
    public const string RequireCourseData = "CSCourseSystemrequireCourseData";
    public const string LoadUnlockInfo = "NotificationStatics_LoadUnlockInfoCommand";

    private readonly PlanetManager planetManager = new();

    public override void OnRegister(object? param)
    {
        var facade = AppFacade.GetInstance();
        facade.SendNotification(RequireCourseData);
        var value = param switch
        {
            int id => id,
            null => 0,
            _ => throw new ArgumentException("The galaxy is registered with a planet data id (an int).", nameof(param)),
        };
        planetManager.SetTimeScale();
        facade.RetrieveProxy<PlanetProxy>()?.SetInitFocusPlanetId(value);
        facade.SendNotification(LoadUnlockInfo);
        facade.SendNotification(PlanetNotif.InitPlanetSence);
    }

    public override void OnRemove()
    {
        base.OnRemove();
        RemoveMediator<PlanetMediator>();
        AssetsManager.UnloadScene(ScenePath);
    }

    public PlanetManager GetPlanetManager() => planetManager;

    // The main camera's galaxy controller, once the scene has set it up.
    public static PlanetController? Controller => Camera.main?.GetComponent<PlanetController>();
}
