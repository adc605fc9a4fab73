using System.Collections;
using Engine;
using Mvc;

namespace GameSystems.App;

// Brings up the asset manager and the Lua host in its first step, inside the send; the scripts do the rest.
public class StartUpCommand : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        if (!StartupFailure.Guard(BringUp)) yield break;
        yield return null;
    }

    private static void BringUp()
    {
        AppServices.Current.Assets.Initialize();
        AppFacade.GetInstance().InitLua();
        Debug.Log($"StartUpCommand: {NotificationStatics.StartUp} handled");
    }
}
