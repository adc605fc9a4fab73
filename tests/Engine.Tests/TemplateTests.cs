/*
 * Checks the two ways of making objects from a pattern: a template parsed from JSON, and a copy of
 * a live object. Both use the same JSON, a root with a probe and a child with a collider, so one
 * test covers parent, child and component values. SceneProbe.seenInAwake shows whether the values
 * were in place before Awake ran.
 */
using Engine;

namespace Engine.Tests;

public class TemplateTests
{
    private const string Json = """
        { "name": "Pen", "scale": [2, 2, 2],
          "components": [ { "type": "Engine.Tests.SceneProbe", "fields": { "label": "made", "count": 3 } } ],
          "children": [ { "name": "Tip", "position": [0, 1, 0], "components": [ { "type": "SphereCollider", "fields": { "radius": 0.25 } } ] } ] }
        """;

    [Fact]
    public void A_template_makes_fresh_objects_each_time()
    {
        using var host = Hosts.Fixed();
        var template = ObjectTemplate.Parse(Json, "qianbi");
        var holder = new GameObject("holder").transform;
        holder.position = new Vector3(5, 0, 0);
        var first = Object.Instantiate(template, holder);
        var second = template.Instantiate();
        Assert.NotSame(first, second);
        Assert.Same(holder, first.transform.parent);
        Assert.Equal("made", first.GetComponent<SceneProbe>()!.seenInAwake);
        Assert.Equal(0.25f, first.transform.Find("Tip")!.GetComponent<SphereCollider>()!.radius);
        // The tip is 1 above a root scaled by 2, which sits at the holder's position (5, 0, 0),
        // giving (5, 2, 0).
        Assert.True(first.transform.Find("Tip")!.position == new Vector3(5, 2, 0));
        Assert.Null(second.transform.parent);
        // The root has to be a JSON object, so an array is refused.
        Assert.Throws<FormatException>(() => ObjectTemplate.Parse("[1]", "bad"));
    }

    [Fact]
    public void Instantiate_copies_a_live_object_with_its_children_and_component_values()
    {
        using var host = Hosts.Fixed();
        using var capture = new LogCapture();
        var original = ObjectTemplate.Parse(Json, "pen").Instantiate();
        // Changed after the template was used, so a copy showing 7 and 11 must have read the live
        // object and not the JSON, where count is 3.
        original.layer = 7;
        original.GetComponent<SceneProbe>()!.count = 11;
        original.GetComponent<SceneProbe>()!.enabled = false;
        var copy = Object.Instantiate(original, new Vector3(1, 2, 3), Quaternion.identity);
        Assert.NotSame(original, copy);
        Assert.Equal(7, copy.layer);
        var probe = copy.GetComponent<SceneProbe>()!;
        // Awake ran on the copy although its probe is disabled, and it already saw the copied
        // label.
        Assert.Equal((11, "made", false), (probe.count, probe.seenInAwake, probe.enabled));
        Assert.True(copy.transform.position == new Vector3(1, 2, 3));
        Assert.NotSame(original.transform.Find("Tip"), copy.transform.Find("Tip"));
        Assert.Equal(0.25f, copy.transform.Find("Tip")!.GetComponent<SphereCollider>()!.radius);
        Assert.Empty(capture.Messages(LogType.Error));
    }
}
