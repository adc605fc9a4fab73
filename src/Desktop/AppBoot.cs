namespace Desktop;

// Boots the app: opens the "Startup" scene, whose entry component makes the facade and sends the
// start-up notification before its first frame. The asset manager and the Lua host are plugged in
// through StartupServices once they exist; until then start-up logs that they are absent.
public sealed class AppBoot : IBoot
{
    public void Boot() => StartupScene.Open();
}
