using Engine;

namespace Engine.Tests;

public class SceneTests
{
    [Fact]
    public void A_single_load_takes_effect_at_the_end_of_the_frame_and_keeps_survivors()
    {
        using var host = Hosts.Fixed();
        SceneManager.RegisterScene("Startup", _ => new GameObject("Entry"));
        var stays = new GameObject("stays");
        Object.DontDestroyOnLoad(stays);
        var goes = new GameObject("goes");
        SceneManager.LoadScene("Startup");
        Assert.True(goes != null);
        Assert.Null(GameObject.Find("Entry"));
        host.Step();
        Assert.True(goes == null);
        Assert.True(stays != null);
        Assert.Equal("Startup", SceneManager.GetActiveScene().name);
        var entry = GameObject.Find("Entry");
        Assert.NotNull(entry);
        Assert.Same(SceneManager.GetActiveScene(), entry!.scene);
        Assert.Equal("DontDestroyOnLoad", stays.scene.name);
    }

    [Fact]
    public void Events_report_loads_unloads_and_active_changes_until_unsubscribed()
    {
        using var host = Hosts.Fixed();
        SceneManager.RegisterScene("A", _ => new GameObject("a"));
        SceneManager.RegisterScene("B", _ => new GameObject("b"));
        var events = new List<string>();
        void Loaded(Scene s, LoadSceneMode m) => events.Add($"loaded {s.name} {m}");
        void Unloaded(Scene s) => events.Add($"unloaded {s.name}");
        void Changed(Scene from, Scene to) => events.Add($"active {from.name}->{to.name}");
        SceneManager.sceneLoaded += Loaded;
        SceneManager.sceneUnloaded += Unloaded;
        SceneManager.activeSceneChanged += Changed;
        SceneManager.LoadScene("A");
        host.Step();
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        host.Step();
        Assert.True(SceneManager.IsSceneLoaded("A") && SceneManager.IsSceneLoaded("B"));
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        SceneManager.UnloadSceneAsync("A");
        host.Step();
        SceneManager.sceneLoaded -= Loaded;
        SceneManager.sceneUnloaded -= Unloaded;
        SceneManager.activeSceneChanged -= Changed;
        SceneManager.LoadScene("A");
        host.Step();
        Assert.Equal([
            "unloaded Untitled", "active Untitled->A", "loaded A Single",
            "loaded B Additive",
            "active A->B", "unloaded A",
        ], events);
        Assert.Null(GameObject.Find("b"));
        Assert.NotNull(GameObject.Find("a"));
    }

    [Fact]
    public void An_async_load_reports_progress_and_can_hold_activation()
    {
        using var host = Hosts.Fixed();
        SceneManager.RegisterScene("Map", _ => new GameObject("map"));
        var op = SceneManager.LoadSceneAsync("Map")!;
        op.allowSceneActivation = false;
        Assert.Equal(0f, op.progress);
        host.Step(4);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("map"));
        var completed = 0;
        op.completed += _ => completed++;
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1, completed);
        Assert.NotNull(GameObject.Find("map"));
    }

    [Fact]
    public void Unknown_scenes_and_the_last_scene_are_refused_with_a_message()
    {
        using var host = Hosts.Fixed();
        using var capture = new LogCapture();
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        SceneManager.LoadScene("Nowhere");
        Assert.Null(SceneManager.UnloadSceneAsync(SceneManager.GetActiveScene()));
        host.Step();
        Assert.Equal(2, capture.Messages(LogType.Error).Count(m => m.Contains("Nowhere")));
        Assert.True(SceneManager.GetActiveScene().isLoaded);
    }

    [Fact]
    public void Scene_files_build_objects_with_components_before_their_awake()
    {
        using var host = Hosts.Fixed();
        const string json = """
        {
          "objects": [
            { "name": "Holder", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0],
              "components": [ { "type": "Engine.Tests.SceneProbe", "fields": { "label": "from file", "count": 7 } } ],
              "children": [ { "name": "Off", "active": false,
                              "components": [ { "type": "SceneProbe" } ] } ] }
          ]
        }
        """;
        SceneManager.RegisterSceneJson("FileScene", json);
        SceneManager.LoadScene("FileScene");
        host.Step();
        var holder = GameObject.Find("Holder")!;
        var probe = holder.GetComponent<SceneProbe>()!;
        Assert.Equal("from file", probe.seenInAwake);
        Assert.Equal(7, probe.count);
        Assert.Equal(3, holder.layer);
        Assert.True(holder.transform.position == new Vector3(1, 2, 3));
        Assert.True(holder.transform.forward == Vector3.right);
        var off = holder.transform.Find("Off")!.gameObject;
        Assert.False(off.activeSelf);
        Assert.Null(off.GetComponent<SceneProbe>()!.seenInAwake);
    }
}

public class SceneProbe : Behaviour
{
    public string label = "";
    public int count;
    public string? seenInAwake;

    protected override void Awake() => seenInAwake = label;
}
