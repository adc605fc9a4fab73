/*
 * Chooses a loading route by the stored focus id, waits for the star scene, prepares its main
 * camera and then sends UserPlanetList. The overlay route reports its end through a callback that
 * clears isLoadingScene, which the coroutine polls each frame; the other route yields on the load
 * directly. Camera setup has to follow the load because it looks up the main camera of the new
 * scene.
 */
using System.Collections;
using Engine;
using Loading;
using Mvc;

namespace Planet;

// Loads the star scene, behind its own planet overlay on a first opening or behind the cloud a
// caller already put up, then sets up the main camera and asks for the planet tree.
[ReceiveNoti(PlanetNotif.InitPlanetSence)]
public class InitPlanetSenceCommand : BaseAsyncCommand
{
    /// <summary>
    /// In binary -33 has all bits set except bit 5, so the camera draws all layers but layer 5.
    /// </summary>
    public const int CullingMask = -33;
    public const float FarClip = 100000;

    private bool isLoadingScene;

    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        var proxy = facade.RetrieveProxy<PlanetProxy>();
        if (proxy is null) yield break;
        var focus = proxy.GetInitFocusPlanetId();
        Debug.Log("current planet data : " + focus);
        if (focus <= 0)
        {
            var data = new LoadingData_LoadScene
            {
                loadingType = E_LoadingType.E_Planet,
                isAutoRemove = false,
                scenePath = PlanetSystem.ScenePath,
                ensureAssets = AssetsManager.GetAssetNamesInDir("Assets/Game"),
                callback = OnEvent_LoadSceneFinished,
            };
            // Raised before the notification is sent: a callback that came at once would otherwise
            // be overwritten and the loop below would wait forever.
            isLoadingScene = true;
            facade.SendNotification(LoadingNoti.LoadScene, data);
            while (isLoadingScene) yield return null;
        }
        else
            yield return AssetsManager.LoadScene(PlanetSystem.ScenePath, true);
        // Left during the load: this visit is over.
        if (!ReferenceEquals(facade.RetrieveProxy<PlanetProxy>(), proxy)) yield break;
        Debug.Log("读取场景成功，目前场景是 : " + SceneManager.GetActiveScene().name);
        PrepareCamera();
        facade.SendNotification(PlanetNotif.UserPlanetList);
    }

    public void OnEvent_LoadSceneFinished() => isLoadingScene = false;

    private static void PrepareCamera()
    {
        if (Camera.main is not { } camera)
        {
            Debug.LogError("InitPlanetSenceCommand: the star scene has no main camera.");
            return;
        }
        camera.cullingMask = CullingMask;
        camera.farClipPlane = FarClip;
        // Checked first so that a camera already carrying a controller does not get a second one
        // steering it.
        if (camera.GetComponent<PlanetController>() is null) camera.gameObject.AddComponent<PlanetController>();
        // Straight above the origin, where root bodies are built, and pitched 90 degrees to look
        // down; the height equals FarClip.
        camera.transform.position = new Vector3(0, 100000, 0);
        camera.transform.eulerAngles = new Vector3(90, 0, 0);
        if (camera.GetComponent<AudioSource>() is { } audio) audio.loop = true;
    }
}
