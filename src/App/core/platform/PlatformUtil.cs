// The host platform of this process, made on first use.
public static class PlatformUtil
{
    public static IPlatform? platform;

    public static IPlatform GetInstance() => platform ??= new PlatformDesktop();
}
