namespace Desktop;

// Boots the app inside a running engine host: opens the "Startup" scene, whose entry component
// makes the facade and sends the start-up notification before its first frame. The asset manager
// and the Lua host are plugged in through StartupServices once they exist.
public static class AppBoot
{
    public static void Start() => StartupScene.Open();
}
