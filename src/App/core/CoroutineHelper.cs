using System.Collections;
using Engine;

// The long-lived runner of step routines and delayed calls; its object survives scene loads
// and restarts, so routines on it outlive the systems that started them.
[AppFramework.Lua.LuaOpen]
public class CoroutineHelper : Behaviour
{
    private static readonly SceneSingleton<CoroutineHelper> instance = new("CoroutineHelper", survivesSceneLoads: true);

    // A destroyed runner tests as absent, so a new one is made.
    public static CoroutineHelper GetInstance() => instance.Instance;

    // Starts a routine on the runner; its first step runs inside this call.
    public static Coroutine Run(IEnumerator routine) => GetInstance().StartCoroutine(routine);

    // Calls the action once after delaySeconds of scaled game time; only stopping every routine cancels it.
    public static void DelayInvoke(Action? action, float delaySeconds) => Run(Delay(action, delaySeconds));

    private static IEnumerator Delay(Action? action, float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        action?.Invoke();
    }
}
