/*
 * Loads the start-up scene on the test host, steps frames by hand and checks what start-up and
 * shut-down leave behind. Journal collects lines in the order things happen, while Services holds
 * the counts, the Lua hosts made so far and the failure to plant. After ShutDown a few more frames
 * are enough for start-up to run again, without another LoadScene by the test. A planted failure
 * must be set before Boot, because Boot already runs start-up.
 */
using Engine;

namespace App.Tests.Core;

public class RestartTests : EngineCoreTest
{
    /// <summary>
    /// Start-up needs frames to run, so the facade is fetched only after two of them and callers
    /// can check the finished result at once.
    /// </summary>
    private AppFacade Boot()
    {
        SceneManager.LoadScene(StartupScene.Name);
        Host.Step(2);
        return AppFacade.GetInstance();
    }

    [Fact]
    public void The_entry_makes_the_facade_and_start_up_brings_up_assets_then_Lua()
    {
        Boot();

        Assert.Equal(["assets initialized", "lua started"], Journal.Lines);
        Assert.Same(Services.LuaHosts.Single(), Facade.LuaFacade);
        Assert.Equal(["AppEntry: AppFacade ready, sending NotificationStatics_STARTUP", "StartUpCommand: NotificationStatics_STARTUP handled"],
            Lines(LogType.Log).Where(l => l.Contains("STARTUP")));
    }

    [Fact]
    public void A_restart_runs_start_up_again_with_a_fresh_facade_and_the_same_runner()
    {
        var first = Boot();
        var runner = CoroutineHelper.GetInstance();
        AppEnv.SetKey("survivor", 42);
        first.RegisterSystem<FeatureSystem>();
        Journal.Clear();

        first.ShutDown();
        // The system goes first, with its command and proxy still there. The kept proxy goes too:
        // its keep flag holds when a system is removed, not at a shut-down. Lua stops before the
        // assets are disposed.
        Assert.Equal(["feature removed commands:True proxy:True", "plain proxy removed", "kept proxy removed",
            "lua shut down", "assets disposed"], Journal.Lines);
        Journal.Clear();
        Host.Step(3);

        var second = AppFacade.GetInstance();
        Assert.NotSame(first, second);
        Assert.Same(runner, CoroutineHelper.GetInstance());
        Assert.Equal(["assets initialized", "lua started"], Journal.Lines);
        // Two initializations against one disposal: the first run's assets were released and the
        // second run's are still in use.
        Assert.Equal((2, 1), (Services.AssetInits, Services.AssetDisposals));
        Assert.True(Services.LuaHosts[0].Stopped);
        Assert.Same(Services.LuaHosts[1], second.LuaFacade);
        Assert.False(second.HasSystem("App.Tests.Core.FeatureSystem"));
        Assert.False(second.HasProxy<KeptProxy>());
        Assert.True(second.HasCommand(NotificationStatics.StartUp));
        Assert.Equal(42, AppEnv.GetKey("survivor"));
    }

    [Fact]
    public void A_second_entry_does_not_touch_the_screen_setting()
    {
        // The screen setting is made once per process, so by now an earlier entry has made it.
        Boot();
        // The value works as a marker: an entry that wrote the setting again would replace the 30.
        Screen.sleepTimeout = 30;

        Facade.ShutDown();
        Host.Step(3);

        Assert.Equal(30, Screen.sleepTimeout);
        Assert.Equal(2, Services.AssetInits);
    }

    [Fact]
    public void A_failing_start_up_step_is_logged_and_shown()
    {
        // The line break matters: the message on the screen must equal the first line alone, with
        // the second cut off.
        Services.FailInitialize = new InvalidOperationException("version table unreadable\nsecond line");

        Boot();

        Assert.Contains(Logs.Entries, e => e.Type is LogType.Exception or LogType.Error && e.Message.Contains("version table unreadable"));
        // Assets come before Lua, so a failure there means that no Lua host is made.
        Assert.Empty(Services.LuaHosts);
        var screen = GameObject.Find(StartupFailure.ObjectName);
        Assert.NotNull(screen);
        Assert.Equal("version table unreadable", screen.GetComponent<StartupFailure>()!.Message);
    }

    [Fact]
    public void The_error_screen_covers_the_screen_and_shows_the_first_line_in_the_engine_font()
    {
        Assert.True(ContentPaths.LoadDefaultFont());
        Services.FailInitialize = new InvalidOperationException("manifest missing\nat somewhere");

        Boot();
        Host.Step();

        var drawn = ((Engine.Rendering.NullBackend)Host.Backend).Last2D;
        Assert.Contains(drawn, c => c.Kind == DrawKind2D.Rect && c.Rect.width >= Screen.width && c.Rect.height >= Screen.height);
        Assert.Contains(drawn, c => c.Kind == DrawKind2D.Text && c.Text == "manifest missing");
        Assert.Contains(drawn, c => c.Kind == DrawKind2D.Text && c.Text == StartupFailure.Title);
    }
}
