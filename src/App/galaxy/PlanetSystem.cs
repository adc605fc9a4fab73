using System.Collections;
using Engine;
using Loading;

namespace Planet;

// A stand-in of the galaxy scene's system until the galaxy itself joins: registered with the planet
// to focus (a boxed int32), it opens the galaxy scene and lifts the cloud the map left up; from it
// the map can be entered again.
[RequireCommand(typeof(ShowPlanetMapCommand))]
[AppFramework.Lua.LuaOpen]
public class PlanetSystem : BaseSystem
{
    public const string ScenePath = "Assets/Game/Scenes/star.vessa";

    public int FocusPlanetId { get; private set; }

    public override void OnRegister(object? param)
    {
        FocusPlanetId = param is int id ? id : 0;
        CoroutineHelper.Run(Open());
    }

    public override void OnRemove()
    {
        base.OnRemove();
        AssetsManager.UnloadScene(ScenePath);
    }

    private IEnumerator Open()
    {
        yield return AssetsManager.LoadScene(ScenePath, true);
        AppFacade.GetInstance().SendNotification(LoadingNoti.RemoveLoadingMediator);
    }
}
