/*
 * Checks loading and unloading of scenes, the events and progress they report, and scenes
 * described in JSON. A scene is first registered under a name with a build callback or a JSON
 * text; a load then only files a request, which host.Step carries out. Most checks therefore come
 * in pairs around a Step, with the old state before it and the new state after. SceneProbe, at the
 * end, records what a component saw in Awake and so reveals the order in which objects are built.
 */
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
        // The request has changed nothing yet: the old object lives and the new scene has not been
        // built.
        Assert.True(goes != null);
        Assert.Null(GameObject.Find("Entry"));
        host.Step();
        // The variable still holds a reference. The engine's own comparison with null is what
        // reports the object as destroyed.
        Assert.True(goes == null);
        Assert.True(stays != null);
        Assert.Equal("Startup", SceneManager.GetActiveScene().name);
        var entry = GameObject.Find("Entry");
        Assert.NotNull(entry);
        // An object made inside the build callback belongs to the scene being loaded, while the
        // survivor sits in a separate scene of its own.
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
        // Named local functions, so that the same handlers can be taken off again with -= further
        // down.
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
        // A is the active scene here, so unloading it has to hand that role to B.
        SceneManager.UnloadSceneAsync("A");
        host.Step();
        SceneManager.sceneLoaded -= Loaded;
        SceneManager.sceneUnloaded -= Unloaded;
        SceneManager.activeSceneChanged -= Changed;
        // The handlers are gone by now, so this load must add nothing to the list. That it really
        // happened is shown at the end, where a exists and b does not.
        SceneManager.LoadScene("A");
        host.Step();
        // The order differs between the two ways of leaving a scene. A single load reports the old
        // scene unloaded before the active scene changes, while unloading the active scene reports
        // the change first.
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
        // Has to be set before the next step, or the load could activate during that frame.
        op.allowSceneActivation = false;
        Assert.Equal(0f, op.progress);
        // While activation is held, progress stops at 0.9 and isDone stays false however many
        // frames pass, so code that waits for isDone must first allow activation.
        host.Step(4);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("map"));
        var completed = 0;
        // Added while the load is still held, so the callback must fire exactly once, in the frame
        // that finishes it.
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
        // Only one scene is loaded, and the last one can't be unloaded, so no operation is
        // returned.
        Assert.Null(SceneManager.UnloadSceneAsync(SceneManager.GetActiveScene()));
        host.Step();
        // One error for each of the two load calls. The filter on the name keeps other errors,
        // such as one about the unload, out of the count.
        Assert.Equal(2, capture.Messages(LogType.Error).Count(m => m.Contains("Nowhere")));
        Assert.True(SceneManager.GetActiveScene().isLoaded);
    }

    [Fact]
    public void Scene_files_build_objects_with_components_before_their_awake()
    {
        using var host = Hosts.Fixed();
        // The probe is named once with its namespace and once without, and both forms must
        // resolve. The second one sits on an inactive child.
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
        // Awake copied the label, so this value proves that the fields from the file were filled
        // in before Awake ran.
        Assert.Equal("from file", probe.seenInAwake);
        Assert.Equal(7, probe.count);
        Assert.Equal(3, holder.layer);
        Assert.True(holder.transform.position == new Vector3(1, 2, 3));
        // A turn of 90 degrees about Y takes forward (+Z) to the right (+X).
        Assert.True(holder.transform.forward == Vector3.right);
        var off = holder.transform.Find("Off")!.gameObject;
        Assert.False(off.activeSelf);
        // Awake does not run on an inactive object, so the record is still null although the
        // component exists.
        Assert.Null(off.GetComponent<SceneProbe>()!.seenInAwake);
    }

    /// <summary>
    /// Each entry pairs a damaged scene with the path that the error must name. The numbers sit
    /// just past a limit or far beyond it: -2147483649 is one below the smallest int, layer 32 is
    /// one above the last layer, 31, and 1e39 is more than a float can hold. In the second layer
    /// case the first object is valid, so the path must carry the index of the bad one.
    /// </summary>
    public static TheoryData<string, string> BadScenes => new()
    {
        { """{"objects":[0,1E+38]}""", "objects[0]" },
        { """{"objects":{}}""", "objects" },
        { """{"objects":[{"name":"A"},{"name":"B","layer":-2147483649}]}""", "objects[1].layer" },
        { """{"objects":[{"name":"A","layer":32}]}""", "objects[0].layer" },
        { """{"objects":[{"name":"A","layer":"NoSuchLayer"}]}""", "objects[0].layer" },
        { """{"objects":[{"name":"A","rotation":["a",0,0]}]}""", "objects[0].rotation[0]" },
        { """{"objects":[{"name":"A","position":[1e39,0,0]}]}""", "objects[0].position[0]" },
        { """{"objects":[{"name":"A","scale":[1,1]}]}""", "objects[0].scale" },
        { """{"objects":[{"name":7}]}""", "objects[0].name" },
        { """{"objects":[{"name":"A","children":[{"name":"B","active":"yes"}]}]}""", "objects[0].children[0].active" },
        { """{"objects":[{"name":"A","components":[{"type":"SceneProbe","fields":{"count":1E+38}}]}]}""", "objects[0].components[0].fields.count" },
        { """{"objects":[{"name":"A","components":[{"type":"SceneProbe","fields":{"count":"many"}}]}]}""", "objects[0].components[0].fields.count" },
        { """{"objects":[{"name":"A","components":[{"type":"SphereCollider","fields":{"center":{"x":"left"}}}]}]}""", "objects[0].components[0].fields.center.x" },
    };

    // Nothing of a damaged file is built: the scene is refused whole, with the file and the field in the error.
    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_scene_file_is_checked_whole_before_anything_is_built(string json, string field)
    {
        using var host = Hosts.Fixed();
        // The scene is refused on registration, not on loading. The third argument is the name of
        // the source, which the message has to repeat.
        var error = Assert.Throws<FormatException>(() => SceneManager.RegisterSceneJson("Broken", json, "Assets/Scenes/Broken.vessa"));
        Assert.Contains("Assets/Scenes/Broken.vessa", error.Message);
        // The space after the path makes the match end there; without it, "objects" would also be
        // satisfied by an error about "objects[0]".
        Assert.Contains(field + " ", error.Message);
        Assert.False(SceneManager.IsSceneRegistered("Broken"));
        // Loading the refused name must not build even the valid objects that stood before the
        // damaged one.
        SceneManager.LoadScene("Broken");
        host.Step();
        Assert.Null(GameObject.Find("A"));
        // Renaming the outer key turns the same data into a template, whose root is itself one
        // object with children, so the same faults must be caught by that parser as well.
        var template = Assert.Throws<FormatException>(() => ObjectTemplate.Parse(json.Replace("{\"objects\":", "{\"children\":"), "broken"));
        Assert.Contains("Template broken", template.Message);
    }
}

/// <summary>
/// A component that scene files and templates can name as their type, shared with the template
/// tests. Label and count are filled from the file.
/// </summary>
public class SceneProbe : Behaviour
{
    public string label = "";
    public int count;
    /// <summary>
    /// Null until Awake has run. Since label starts as an empty string and not null, the two states
    /// can be told apart.
    /// </summary>
    public string? seenInAwake;

    protected override void Awake() => seenInAwake = label;
}
