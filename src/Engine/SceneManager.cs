namespace Engine;

// Scenes by name: registered from code (a builder) or from ".vessa" scene files; loads take effect at the end of the frame.
public static class SceneManager
{
    private static Core.SceneSet Set => World.Current.Scenes;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => Set.sceneLoaded += value;
        remove => Set.sceneLoaded -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => Set.sceneUnloaded += value;
        remove => Set.sceneUnloaded -= value;
    }

    public static event Action<Scene, Scene>? activeSceneChanged
    {
        add => Set.activeSceneChanged += value;
        remove => Set.activeSceneChanged -= value;
    }

    public static int sceneCount => Set.loaded.Count;

    // The builder runs when the scene loads; scene objects it makes belong to the new scene.
    public static void RegisterScene(string name, Action<Scene> builder) => Set.Register(name, builder);

    public static void RegisterSceneJson(string name, string json, string path = "") =>
        Set.Register(name, SceneFile.Parse(json, path.Length > 0 ? path : name).Build, path);

    // Registers a ".vessa" scene file under its file name without extension.
    public static void RegisterSceneFile(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        RegisterSceneJson(name, File.ReadAllText(path), path);
    }

    public static bool IsSceneRegistered(string name) => Set.IsRegistered(name);

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Set.Load(name, mode);

    // Null (and an error logged) when no scene of that name is registered.
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Set.LoadAsync(name, mode);

    public static AsyncOperation? UnloadSceneAsync(string name) => Set.Unload(GetSceneByName(name));
    public static AsyncOperation? UnloadSceneAsync(Scene scene) => Set.Unload(scene);
    public static AsyncOperation? UnloadScene(string name) => UnloadSceneAsync(name);
    public static AsyncOperation? UnloadScene(Scene scene) => UnloadSceneAsync(scene);

    public static Scene GetActiveScene() => Set.active;
    public static bool SetActiveScene(Scene scene) => Set.SetActive(scene);
    public static Scene GetSceneAt(int index) => Set.loaded[index];

    public static Scene? GetSceneByName(string name) => Set.loaded.FirstOrDefault(s => s.name == name);

    public static bool IsSceneLoaded(string name) => GetSceneByName(name) is not null;

    // Moves a root scene object into another loaded scene.
    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (go.transform.parent is not null || !scene.isLoaded) return;
        go.ownerScene?.roots.Remove(go);
        scene.roots.Add(go);
        go.ownerScene = scene;
        foreach (var t in go.GetComponentsInChildren<Transform>(true)) t.gameObject.ownerScene = scene;
    }
}
