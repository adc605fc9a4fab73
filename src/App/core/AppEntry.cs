using Engine;

// The entry component of the "Startup" scene: keeps the screen awake once per process, then
// makes the facade and announces the start just before its first frame.
public class AppEntry : Behaviour
{
    private static bool _initialized;

    protected override void Awake() => Initializa();

    public static void Initializa()
    {
        if (_initialized) return;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        _initialized = true;
    }

    protected override void Start() => StartupFailure.Guard(() =>
    {
        var facade = AppFacade.GetInstance();
        Debug.Log($"AppEntry: AppFacade ready, sending {NotificationStatics.StartUp}");
        facade.Startup();
    });
}
