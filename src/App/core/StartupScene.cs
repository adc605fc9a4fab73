using Engine;

// The scene the app opens first and every restart reloads: one object carrying the entry component.
public static class StartupScene
{
    public const string Name = "Startup";

    public static void Register() =>
        SceneManager.RegisterScene(Name, _ => new GameObject("AppEntry").AddComponent<AppEntry>());

    public static void Open()
    {
        if (!SceneManager.IsSceneRegistered(Name)) Register();
        SceneManager.LoadScene(Name, LoadSceneMode.Single);
    }
}
