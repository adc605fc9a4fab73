/*
 * Checks how text paths in component fields become references to scene objects, and how objects
 * and components are looked up afterwards. The link tests parse JSON as a scene or a template,
 * build it, and read back the fields of a LinkProbe, which also notes whether its node was set
 * when Awake ran. Bad paths are logged when the object is built, while a value that is not a path
 * already fails in Parse. The last test covers searching by type and by name.
 */
namespace Engine.Tests.Flow;

// Component fields that name scene objects of the same file by a path of names.
public sealed class ObjectLinkTests
{
    /// <summary>
    /// Panel links to Eye, a root listed after it, so links can only be filled in once every root
    /// exists. Portrait is inactive, which must not keep a link from finding it.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Panel", "components": [ { "type": "Engine.Tests.Flow.LinkProbe", "fields": { "node": "Panel/Portrait", "view": "Eye", "label": "panel" } } ],
            "children": [ { "name": "Portrait", "active": false } ] },
          { "name": "Eye", "components": [ { "type": "Engine.Camera" } ] }
        ] }
        """;

    [Fact]
    public void A_field_gets_the_named_object_or_component_before_Awake_even_from_a_later_root()
    {
        using var host = Hosts.Fixed();
        using var logs = new LogCapture();
        SceneFile.Parse(Scene, "links").Build(SceneManager.GetActiveScene());

        var probe = GameObject.Find("Panel")!.GetComponent<LinkProbe>()!;
        Assert.True(probe.sawNodeInAwake);
        Assert.Equal("Portrait", probe.node!.name);
        Assert.False(probe.node.activeSelf);
        Assert.Same(GameObject.Find("Eye")!.GetComponent<Camera>(), probe.view);
        Assert.Empty(logs.Messages(LogType.Error));
    }

    /// <summary>
    /// The first two paths lead nowhere. "Panel" does exist and suits the node field, so that row
    /// fails only for the Camera field, which is why the test requires just the view to be null.
    /// </summary>
    [Theory]
    [InlineData("Panel/Nobody", "which is not an object of the file")]
    [InlineData("Elsewhere", "which is not an object of the file")]
    [InlineData("Panel", "which has no Camera")]
    public void A_path_that_finds_nothing_leaves_the_field_empty_and_says_so(string path, string problem)
    {
        using var host = Hosts.Fixed();
        using var logs = new LogCapture();
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay as they are.
        var template = ObjectTemplate.Parse($$"""
            { "name": "Panel", "components": [ { "type": "Engine.Tests.Flow.LinkProbe", "fields": { "node": "{{path}}", "view": "{{path}}" } } ] }
            """, "panel");

        var probe = template.Instantiate().GetComponent<LinkProbe>()!;

        Assert.Contains(logs.Messages(LogType.Error), m => m.Contains($"names '{path}'") && m.Contains(problem));
        Assert.Null(probe.view);
    }

    [Fact]
    public void A_link_that_is_not_a_path_is_refused_with_the_field()
    {
        // The number is refused while parsing, before any object is created, and the message gives
        // the place in the JSON.
        var e = Assert.Throws<FormatException>(() => ObjectTemplate.Parse("""
            { "name": "Panel", "components": [ { "type": "Engine.Tests.Flow.LinkProbe", "fields": { "node": 3 } } ] }
            """, "panel"));
        Assert.Contains("components[0].fields.node", e.Message);
    }

    [Fact]
    public void FindObjectOfType_finds_active_objects_of_every_loaded_scene_and_the_survivors()
    {
        using var host = Hosts.Fixed();
        // The only camera so far is on an inactive object, so the search must return null.
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Camera>();
        hidden.SetActive(false);
        Assert.Null(Object.FindObjectOfType<Camera>());

        var kept = new GameObject("kept");
        var camera = kept.AddComponent<Camera>();
        Object.DontDestroyOnLoad(kept);
        var local = new GameObject("local");
        var child = new GameObject("child");
        // Puts the probe on a child, so the search has to go below the root objects.
        child.transform.SetParent(local.transform, false);
        var probe = child.AddComponent<LinkProbe>();

        Assert.Same(camera, Object.FindObjectOfType<Camera>());
        Assert.Same(camera, Object.FindObjectOfType(typeof(Camera)));
        Assert.Same(probe, Object.FindObjectOfType<Behaviour>());
        // The order matters: objects of the loaded scene come before those kept by
        // DontDestroyOnLoad, although the camera was created first. The single search above
        // returns the probe for the same reason.
        Assert.Equal([probe, camera], Object.FindObjectsOfType<Behaviour>());
        // A component can be asked for by its short or full type name, and only on that object:
        // the camera elsewhere is not returned.
        Assert.Same(probe, child.GetComponent("LinkProbe"));
        Assert.Same(probe, child.GetComponent("Engine.Tests.Flow.LinkProbe"));
        Assert.Null(child.GetComponent("Camera"));
    }
}
