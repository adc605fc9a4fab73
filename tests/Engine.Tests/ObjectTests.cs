/*
 * Covers the life of game objects and components: delayed destruction, lookup by name, path or
 * type, messages sent by method name, and the order of siblings. Destroy takes effect while the
 * host steps, so those tests check the object before and after Step. A destroyed object compares
 * equal to null although its C# reference still exists, and several assertions depend on that
 * difference.
 */
using Engine;

namespace Engine.Tests;

public class ObjectTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<string> received = new();

        public void OnReceiveMessage(string text) => received.Add(text);
        /// <summary>
        /// Reached only by its name through SendMessage, which must also find private methods.
        /// Renaming it breaks that test without a compile error.
        /// </summary>
        private void Ping() => received.Add("ping");
    }

    [Fact]
    public void A_destroyed_object_tests_as_absent_from_the_end_of_the_frame()
    {
        using var host = Hosts.Fixed();
        var go = new GameObject("doomed");
        var listener = go.AddComponent<Listener>();
        Object.Destroy(go);
        // Destruction waits for the end of the frame, so until the step both the object and its
        // component count as alive.
        Assert.True(go != null);
        Assert.True(Object.IsAlive(listener));
        host.Step();
        Assert.True(go == null);
        Assert.True(listener == null);
        Assert.False(Object.IsAlive(go));
        Assert.False(go);
        // "is null" tests the bare reference and skips the overloaded comparison, so it stays
        // false for a destroyed object.
        Assert.False(go is null);
        Assert.Null(GameObject.Find("doomed"));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var host = Hosts.Fixed();
        var go = new GameObject("keeper");
        var listener = go.AddComponent<Listener>();
        Object.Destroy(listener);
        host.Step();
        Assert.True(listener == null);
        Assert.True(go != null);
        // The lookup returns a real null here, not the destroyed component.
        Assert.Null(go.GetComponent<Listener>());
    }

    [Fact]
    public void Destroy_after_a_delay_uses_game_time()
    {
        // After one frame 0.25 s have passed and the object stays; after two, 0.5 s are reached
        // and it goes. Both numbers are exact in binary, so rounding cannot move the limit by a
        // frame.
        using var host = Hosts.Fixed(frameStep: 0.25);
        var go = new GameObject("later");
        Object.Destroy(go, 0.5f);
        host.Step();
        Assert.True(go != null);
        host.Step();
        Assert.True(go == null);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        using var host = Hosts.Fixed();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        // The child is never passed to Destroy; it goes because its parent does.
        Object.Destroy(parent);
        host.Step();
        Assert.True(child == null);
    }

    [Fact]
    public void Find_looks_for_active_objects_by_name_or_path()
    {
        using var host = Hosts.Fixed();
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform);
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        // A bare name also finds an object below the root, while a name with a slash is followed
        // as a path from parent to child.
        Assert.Same(child, GameObject.Find("Child"));
        Assert.Same(child, GameObject.Find("Root/Child"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(child.transform, root.transform.Find("Child"));
    }

    [Fact]
    public void Get_component_finds_the_first_of_a_type_also_in_children()
    {
        using var host = Hosts.Fixed();
        var root = new GameObject("Root");
        var a = new GameObject("A");
        var b = new GameObject("B");
        a.transform.SetParent(root.transform);
        b.transform.SetParent(root.transform);
        // B gets its component before A does, yet the search must return A's, because it follows
        // the order of the children.
        var inB = b.AddComponent<Listener>();
        var inA = a.AddComponent<Listener>();
        Assert.Null(root.GetComponent<Listener>());
        Assert.Same(inA, root.GetComponentInChildren<Listener>());
        a.SetActive(false);
        // With A inactive the search passes over it and finds B's, unless inactive objects are
        // asked for.
        Assert.Same(inB, root.GetComponentInChildren<Listener>());
        Assert.Same(inA, root.GetComponentInChildren<Listener>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<Listener>(true).Length);
        Assert.Same(root.transform, inA.GetComponentInParent<Transform>()!.root);
    }

    [Fact]
    public void Send_message_calls_the_named_method_with_its_text()
    {
        using var host = Hosts.Fixed();
        using var capture = new LogCapture();
        var go = new GameObject("target");
        var listener = go.AddComponent<Listener>();
        go.SendMessage("OnReceiveMessage", "你好");
        go.SendMessage("Ping");
        // Of the two calls without a receiver only this one logs an error; the next asks for none.
        // Single below fails if both or neither do.
        go.SendMessage("Missing", "x");
        go.SendMessage("Missing", "x", SendMessageOptions.DontRequireReceiver);
        Assert.Equal(["你好", "ping"], listener.received);
        Assert.Single(capture.Messages(LogType.Error), m => m.Contains("Missing"));
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        using var host = Hosts.Fixed();
        var root = new GameObject("Root").transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new GameObject(n).transform.SetParent(root);
        // Starting from a, b, c, moving c to the front gives c, a, b; moving a to index 2 then
        // gives c, b, a.
        root.GetChild(2).SetAsFirstSibling();
        root.Find("a")!.SetSiblingIndex(2);
        Assert.Equal(["c", "b", "a"], Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).name));
        Assert.Equal(0, root.Find("c")!.GetSiblingIndex());
    }

    [Fact]
    public void Layer_and_hidden_flag_are_kept()
    {
        using var host = Hosts.Fixed();
        var go = new GameObject("g") { layer = 5, hideFlags = HideFlags.HideAndDontSave };
        Assert.Equal(5, go.layer);
        Assert.Equal(HideFlags.HideAndDontSave, go.hideFlags);
        // A layer of 32 is refused with an exception instead of being stored or wrapped round.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = 32);
    }
}
