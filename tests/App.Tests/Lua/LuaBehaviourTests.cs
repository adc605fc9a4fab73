/*
 * Attaches Lua scripts to game objects through LuaBehaviour and checks when each script function
 * is called. The probe script writes its calls into a global list, which Moments() copies to C# so
 * that a case can compare the exact order. Creation depends on the object being active: it happens
 * inside AddLuaComponent on an active object and at activation otherwise. The remaining cases
 * cover the values given to the script, functions it lacks, bad paths and destroyed objects.
 */
using AppFramework.Lua;
using Engine;
using NLua;

namespace App.Tests.Lua;

[Collection(LuaCollection.Name)]
public sealed class LuaBehaviourTests : IDisposable
{
    /// <summary>
    /// Has a function for each moment under test. CardNum is read twice, once while the chunk runs
    /// and once in OnCreate, to show when the given values become visible.
    /// </summary>
    const string Probe = """
        _G.moments = _G.moments or {}
        local function record(text) _G.moments[#_G.moments + 1] = text end
        seenAtTop = tostring(CardNum)
        function OnCreate() record('create ' .. tostring(CardNum)) end
        function OnBegin() record('begin') end
        function OnActivated() record('activated') end
        function OnDeactivated() record('deactivated') end
        function OnFrame() record('frame') end
        function OnPhysicsStep() record('physics') end
        function OnAfterFrame() record('after') end
        function OnTeardown() record('teardown') end
        function OnReceiveMessage(text) record('message ' .. text) end
        """;

    readonly HeadlessHost host = new(new HostOptions { ConsoleLog = false, FrameStep = 0.02 });
    readonly LuaEnv env = LuaTestHost.Env;
    readonly LogCapture logs = new();

    public LuaBehaviourTests()
    {
        new MemoryScripts()
            .Script("Course/Probe", Probe)
            .Script("Course/Quiet", "function OnCreate() _G.moments[#_G.moments + 1] = 'quiet' end")
            .Install();
        // The list lives in the shared VM and the probe keeps an existing one, so it has to be
        // emptied before each case.
        env.DoString("_G.moments = {}");
    }

    public void Dispose()
    {
        logs.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Copies the Lua table into a C# array in order; the cast fails if a script recorded anything
    /// but a string.
    /// </summary>
    string[] Moments() => env.ToArray((LuaTable)env.GetGlobal("moments")!).Select(m => (string)m!).ToArray();

    [Fact]
    public void On_an_active_object_creation_runs_inside_AddLuaComponent()
    {
        var node = new GameObject("card");

        var behaviour = LuaBehaviour.AddLuaComponent(node, "Course/Probe", new Dictionary<string, object?> { ["CardNum"] = 3L })!;

        Assert.Equal(["create 3", "activated"], Moments());
        var script = behaviour.GetLuaScript()!;
        // The given values are set only after the chunk's top level has run, so CardNum was still
        // nil there, and tostring turned that into the text "nil". Scripts should read such values
        // in OnCreate or later.
        Assert.Equal("nil", env.Get(script, "seenAtTop"));
        Assert.Same(behaviour, env.Get(script, "this"));
        Assert.Same(script, node.GetLuaComponent());
    }

    [Fact]
    public void On_an_inactive_object_creation_waits_for_activation()
    {
        var node = new GameObject("card");
        node.SetActive(false);

        var behaviour = LuaBehaviour.AddLuaComponent(node, "Course/Probe", null)!;

        // The component exists but holds no script until the object is activated, so callers have
        // to allow for null here.
        Assert.Null(behaviour.GetLuaScript());
        Assert.Empty(Moments());
        node.SetActive(true);
        Assert.NotNull(behaviour.GetLuaScript());
        // No values were passed, so CardNum is nil and the entry reads "create nil".
        Assert.Equal(["create nil", "activated"], Moments());
    }

    [Fact]
    public void The_moments_follow_the_objects_life()
    {
        var node = new GameObject("card");
        var behaviour = LuaBehaviour.AddLuaComponent(node, "Course/Probe", null)!;

        host.Step();
        behaviour.ReceiveMessage("hello");
        node.SetActive(false);
        // Destruction is carried out in the next step, which is why the host is stepped once more
        // before the checks.
        Engine.Object.Destroy(node);
        host.Step();

        // One step gives begin, physics, frame and after in that order. Deactivation is recorded
        // at SetActive, and teardown when the object is destroyed.
        Assert.Equal(["create nil", "activated", "begin", "physics", "frame", "after", "message hello", "deactivated", "teardown"], Moments());
        Assert.Null(behaviour.GetLuaScript());
        Assert.True(logs.Contains(LogType.Log, "Destroying Course/Probe"));
        Assert.True(node.IsNull());
    }

    [Fact]
    public void Dictionary_values_win_over_editor_pairs_and_this_is_always_the_behaviour()
    {
        var node = new GameObject("card");
        node.SetActive(false);
        var other = new GameObject("other");
        var behaviour = LuaBehaviour.AddLuaComponent(node, "Course/Probe",
            new Dictionary<string, object?> { ["CardNum"] = "from dictionary", ["this"] = "not me" })!;
        // The editor pairs can still be set at this point because the object is inactive and its
        // script has not been created.
        behaviour.injectionStrings = [new InjectionStrings { name = "CardNum", value = "from editor" }, new InjectionStrings { name = "Url", value = "u" }];
        behaviour.injectionSceneNodes = [new InjectionSceneNodes { name = "Target", value = other }];

        node.SetActive(true);

        var script = behaviour.GetLuaScript()!;
        // CardNum is given twice and the dictionary's value wins, while Url and Target have no
        // rival and come through from the editor pairs.
        Assert.Equal("from dictionary", env.Get(script, "CardNum"));
        Assert.Equal("u", env.Get(script, "Url"));
        Assert.Same(other, env.Get(script, "Target"));
        // The dictionary's "this" is overridden, so a script can rely on it being its own
        // behaviour.
        Assert.Same(behaviour, env.Get(script, "this"));
    }

    [Fact]
    public void A_script_without_frame_functions_is_called_for_nothing_else()
    {
        var node = new GameObject("quiet");
        LuaBehaviour.AddLuaComponent(node, "Course/Quiet", null);

        host.Step(3);
        Engine.Object.Destroy(node);
        host.Step();

        // Three frames and a destruction add nothing, so functions the script doesn't define are
        // skipped without an error.
        Assert.Equal(["quiet"], Moments());
    }

    [Fact]
    public void An_empty_path_logs_an_error_and_a_missing_script_leaves_it_inert()
    {
        // Even with an empty path the component is added and returned; only its script is missing.
        var empty = LuaBehaviour.AddLuaComponent(new GameObject("blank"), "", null)!;
        var missing = LuaBehaviour.AddLuaComponent(new GameObject("lost"), "Course/Nowhere", null)!;
        host.Step();

        Assert.Null(empty.GetLuaScript());
        Assert.Null(missing.GetLuaScript());
        Assert.True(logs.Contains(LogType.Error, "LuaBehaviour on SceneNode[blank] does not contains scriptPath"));
        Assert.True(logs.Contains(LogType.Error, "Load Course/Nowhere.lua.txt failed.Please check the file path."));
        Assert.Empty(Moments());
    }

    [Fact]
    public void Lookups_of_absent_or_destroyed_objects_give_none()
    {
        var plain = new GameObject("plain");

        Assert.Null(plain.GetLuaComponent());
        // The lookup is an extension method, so it can be called on null and answers null.
        Assert.Null(((GameObject?)null).GetLuaComponent());
        Assert.Null(LuaBehaviour.AddLuaComponent(null, "Course/Probe", null));
        Assert.True(EngineObjectExtention.IsNull(null));
        Assert.False(plain.IsNull());
        Engine.Object.Destroy(plain);
        host.Step();
        // The C# reference is still set after destruction, so IsNull has to be asked rather than
        // comparing the reference alone.
        Assert.True(plain.IsNull());
        Assert.Null(LuaBehaviour.AddLuaComponent(plain, "Course/Probe", null));
    }
}
