// Makes sure the callback receiver exists, so the host can answer from the first call on.
public class PlatformBase
{
    public PlatformBase() => NativeToAppBridge.GetInstance();
}
