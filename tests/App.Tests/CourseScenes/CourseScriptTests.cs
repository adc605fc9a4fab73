/*
 * Runs the course components against small Lua scripts held in memory and checks which values each
 * script sees and when its functions run. The constructor installs one script per component path
 * before a test body starts. Each of those scripts calls record, so Events() later lists what ran
 * and with which injected values. A test adds a component to a new GameObject, sets it off by a
 * host step or a direct call, then reads the script tables back through ScriptsOn and Env.Get. The
 * two tutorial tests install a script set of their own first.
 */
using App.Tests.Lua;
using AppFramework.Lua;
using CourseBehaviours;
using Engine;
using Engine.Flow;
using NLua;

namespace App.Tests.CourseScenes;

// What the course components hand their scripts, and when.
[Collection(LuaCollection.Name)]
public sealed class CourseScriptTests : LuaHostTest
{
    /// <summary>
    /// xUnit makes a new instance per test, so each test starts with these scripts installed. They
    /// read injected values as plain globals at the moment their function runs: a missing CardNum
    /// would be recorded as 'cards nil', and a missing gameObject or flowchart would raise a Lua
    /// error on the index.
    /// </summary>
    public CourseScriptTests()
    {
        Scripts
            .Script(CardFly.ScriptPath, Record + "function OnCreate() record('cards ' .. tostring(CardNum)) end")
            .Script(Course0Login.ScriptPath, Record + """
                function Execute()
                    record('login ' .. gameObject.name .. ' ' .. executingFlowChart.name)
                    executingFlowChart:SetBooleanVariable('signedIn', true)
                end
                """)
            .Script(CourseEndPoint.ScriptPath, Record + "function Execute() record('end ' .. tostring(LuaFacade ~= nil) .. ' ' .. Flowchart.name) end")
            .Install();
    }

    /// <summary>
    /// One entry per LuaBehaviour on the object, so the array's length also tells how many scripts
    /// the component added.
    /// </summary>
    static LuaTable[] ScriptsOn(GameObject go) => go.GetComponents<LuaBehaviour>().Select(b => b.GetLuaScript()!).ToArray();

    [Fact]
    public void CardFly_with_its_defaults_injects_them_when_it_starts()
    {
        var go = new GameObject("Cards");
        go.AddComponent<CardFly>();
        // Adding the component must not add the script yet; the injection belongs to the step
        // below, so defaults could still be changed in between.
        Assert.Empty(go.GetComponents<LuaBehaviour>());

        Host.Step();

        var script = Assert.Single(ScriptsOn(go));
        Assert.Equal(["cards 5"], Events());
        // The number is unboxed as a long because NLua hands Lua integers over that way; a float
        // in the script would make the cast throw.
        Assert.Equal((5L, "ui://qi7hhj9twa4k3", "Assets/Course/CommonAssets/effect/Perfabs/Card_trail.tessel", false),
            ((long)Env.Get(script, "CardNum")!, Env.Get(script, "ImageURL"), Env.Get(script, "EffectURl"), Env.Get(script, "AlwaysShow")));
    }

    [Fact]
    public void Course0Login_hands_over_its_object_and_flowchart_and_runs_Execute_each_time()
    {
        var chart = new GameObject("Course").AddComponent<Flowchart>();
        var go = new GameObject("Login");
        // The chart is set in the callback, so it is in place before Execute hands it to the
        // script.
        var login = go.AddComponent<Course0Login>(l => l.executingFlowChart = chart);

        login.Execute();
        login.Execute();

        Assert.Equal(["login Login Course", "login Login Course"], Events());
        // The script set this variable from Lua, which shows it was given the live chart and not a
        // copy.
        Assert.True(chart.GetBooleanVariable("signedIn"));
        var scripts = ScriptsOn(go);
        // Each Execute adds its own behaviour with its own script table; nothing is reused from
        // the first run.
        Assert.Equal(2, scripts.Length);
        Assert.NotSame(scripts[0], scripts[1]);
        Assert.Same(go, Env.Get(scripts[1], "gameObject"));
        Assert.Same(chart, Env.Get(scripts[1], "executingFlowChart"));
    }

    [Fact]
    public void CourseEndPoint_hands_over_the_apps_Lua_facade_and_the_scenes_first_flowchart()
    {
        var facade = new LuaFacade();
        // The facade is static on App and has to be set before Execute, which passes it on to the
        // script.
        App.LuaFacade = facade;
        var first = new GameObject("First").AddComponent<Flowchart>();
        // A second chart makes the choice visible: with one chart in the scene, picking any would
        // pass.
        new GameObject("Second").AddComponent<Flowchart>();
        var go = new GameObject("EndPoint");

        go.AddComponent<CourseEndPoint>().Execute();

        Assert.Equal(["end true First"], Events());
        var script = Assert.Single(ScriptsOn(go));
        Assert.Same(facade, Env.Get(script, "LuaFacade"));
        Assert.Same(first, Env.Get(script, "Flowchart"));
        Assert.Same(go, Env.Get(script, "gameObject"));
    }

    [Fact]
    public void A_tutorial_event_whose_script_lacks_the_function_only_adds_the_script()
    {
        // This script defines no functions at all. Its top-level assignment proves that the chunk
        // was run even though no event can be delivered.
        Scripts.Script(CourseTutorialEvent.ScriptPath, Record + "loaded = true").Install();
        var go = new GameObject("Tutorial");
        var events = go.AddComponent<CourseTutorialEvent>();

        events.OnEvent_Course1Tutorial();
        events.OnEvent_C0Loaded();
        events.OnEvent_C1Loaded();
        // The fourth call comes from another component on the same object, and still the object
        // ends with one script.
        go.AddComponent<CourseTutorialFinished>().Execute();

        var script = Assert.Single(ScriptsOn(go));
        Assert.Equal(true, Env.Get(script, "loaded"));
        Assert.Same(go, Env.Get(script, "gameObject"));
        Assert.Empty(Events());
        Assert.Empty(Logs.Messages(LogType.Error));
        Assert.Empty(Logs.Messages(LogType.Exception));
    }

    [Fact]
    public void The_tutorial_script_hears_the_end_of_its_dialogue_once()
    {
        // The content's own script: it gives the listener a Lua function as its finish action.
        new MemoryScripts().WithContent().Install();
        var listener = new GameObject("DialogListener").AddComponent<Tutorial_Dialog_Listener>();
        var go = new GameObject("Tutorial");
        var events = go.AddComponent<CourseTutorialEvent>();

        events.OnEvent_Course1Tutorial();
        Flowchart.Broadcast("OnEvent_Dialog_Finished");
        // The repeat is the point of the test: the finish action must log on the first broadcast
        // and stay silent on this one.
        Flowchart.Broadcast("OnEvent_Dialog_Finished");
        Host.Step();
        events.OnEvent_TutorialFinished();

        Assert.Single(Logs.Messages(LogType.Log), m => m == "CourseTutorialEvent: the tutorial dialogue is over");
        // An engine object converts to false once it is destroyed, so this checks that the
        // listener's object is gone after the step.
        Assert.False(listener.gameObject);
        Assert.True(Logs.Contains(LogType.Log, "CourseTutorialEvent: the tutorial is finished"));
        Assert.Equal(2, go.GetComponents<LuaBehaviour>().Length);
    }
}
