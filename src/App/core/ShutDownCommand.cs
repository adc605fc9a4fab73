using Engine;
using Mvc;

namespace GameSystems.App;

// Tears the run down and reloads the "Startup" scene, which builds everything again.
// The runner object survives the reload; only its routines are stopped.
public class ShutDownCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        AppFacade.PurgeInstance();
        AppServices.Current.Assets.Dispose();
        CoroutineHelper.GetInstance().StopAllCoroutines();
        Debug.Log("ShutDownCommand: stopped every routine of CoroutineHelper.");
        SceneManager.LoadScene(StartupScene.Name, LoadSceneMode.Single);
    }
}
