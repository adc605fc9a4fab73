/*
 * Subscribes to three static engine events when built and turns each into a facade notification
 * until Dispose unsubscribes. A second live instance would make each event go out twice.
 */
using Engine;

// Relays the engine's scene events as notifications, for the scripts.
public class SceneController : IDisposable
{
    public SceneController()
    {
        SceneManager.sceneLoaded += OnSceneLoaded;
        SceneManager.activeSceneChanged += OnActiveSceneChanged;
        SceneManager.sceneUnloaded += OnSceneUnloaded;
    }

    public void Dispose()
    {
        // Must mirror the constructor: the static events would otherwise keep calling the handlers
        // after this object is dropped.
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.activeSceneChanged -= OnActiveSceneChanged;
        SceneManager.sceneUnloaded -= OnSceneUnloaded;
    }

    /// <summary>
    /// The facade is fetched per event, so the notification goes to the instance current at that
    /// moment.
    /// </summary>
    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode) =>
        AppFacade.GetInstance().SendNotification(NotificationStatics.SceneLoaded, new KeyValuePair<Scene, LoadSceneMode>(scene, mode));

    private static void OnActiveSceneChanged(Scene previous, Scene next) =>
        AppFacade.GetInstance().SendNotification(NotificationStatics.ActiveSceneChanged, new KeyValuePair<Scene, Scene>(previous, next));

    private static void OnSceneUnloaded(Scene scene) =>
        AppFacade.GetInstance().SendNotification(NotificationStatics.SceneUnLoaded, scene);
}
