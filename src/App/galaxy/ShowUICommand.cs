using System.Collections;
using Engine;
using Mvc;

namespace Planet;

// Tells the screen what to show first: the galaxy view, and the basic HUD for a child with no planet yet.
[ReceiveNoti(PlanetNotif.ShowPlanetUI)]
public class ShowUICommand : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        var count = facade.RetrieveProxy<PlanetProxy>()?.GetPlanets().Count ?? 0;
        Debug.Log("proxy.GetPlanets().Count" + count);
        facade.SendNotification(PlanetNotif.ShowDefaultUI);
        if (count == 0) facade.SendNotification(PlanetNotif.ShowPlanetBasicUI);
        yield return null;
    }
}
