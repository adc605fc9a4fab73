using Engine;
using Gui;

namespace Planet;

// The galaxy's screen as far as the scene itself needs it: the map road for the camera's tap on the
// home planet, the main-page road, and the hooks the creation command and the preview loads call.
[AppFramework.Lua.LuaOpen]
public class PlanetMediator : BaseMediator
{
    public bool IsShowingBasicPlanetUI { get; private set; } = true;
    public GObject? BackButton { get; private set; }
    public Transition? FadeInTransition { get; private set; }
    public Transition? TutorialTransition { get; private set; }
    public GameObject? PreviewObject { get; private set; }

    [ReceiveNoti(PlanetNotif.TogglePlanetBasicUI)]
    public void TogglePlanetBasicUI() => IsShowingBasicPlanetUI = !IsShowingBasicPlanetUI;

    [ReceiveNoti(PlanetNotif.TempShowPlanetBasicUI)]
    public void TempShowPlanetBasicUI() => IsShowingBasicPlanetUI = true;

    [ReceiveNoti(PlanetNotif.TempHidePlanetBasicUI)]
    public void TempHidePlanetBasicUI() => IsShowingBasicPlanetUI = false;

    // The map of the home planet, whatever body is focused; nothing without one.
    public void OnClickMapBtn()
    {
        var proxy = AppFacade.GetInstance().RetrieveProxy<PlanetProxy>();
        if (proxy?.GetPlanetById(PlanetProxy.earth_Id) is not { } home)
        {
            Debug.LogWarning("PlanetMediator: the child has no home planet yet; the map stays closed.");
            return;
        }
        AppFacade.GetInstance().SendNotification(PlanetNotif.StartBuild, home.planetDataID);
    }

    // The back button: a first press flies back to the star, a press on the star leaves for the main page.
    public void OnClickGlaxyBackBtn()
    {
        var manager = AppFacade.GetInstance().RetrieveSystem<PlanetSystem>()?.GetPlanetManager();
        var star = manager?.GetPlanetGOByConfigId(PlanetProxy.sun_Id);
        if (PlanetSystem.Controller is { curTarget: { } target } controller && star is not null && star && target != star.transform)
        {
            controller.SetNewTargetPlanet(star, false);
            controller.SwitchToDistacenView();
            return;
        }
        GalaxyExits.LeaveForMainPage();
    }

    public void OnAnimEvent_ChangeUI_SolarSystem_NewPlanet() => AppFacade.GetInstance().RetrieveSystem<PlanetSystem>()?.GetPlanetManager().ShowAllPlanet();

    public void LoadPrefab(GameObject instance) => ReplacePreview(instance);

    public void UpdateLoadingPrefab(GameObject instance) => ReplacePreview(instance);

    public void UpdateRightAndLeft(bool enabled) { }

    public void RefreshPlanetInfo() { }

    private void ReplacePreview(GameObject instance)
    {
        if (PreviewObject) Engine.Object.Destroy(PreviewObject);
        PreviewObject = instance;
    }

    public override void OnRemove()
    {
        base.OnRemove();
        if (PreviewObject) Engine.Object.Destroy(PreviewObject);
    }
}
