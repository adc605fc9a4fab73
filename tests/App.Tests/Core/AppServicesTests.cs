/*
 * Checks the process-wide services at both ends of an AppWorld's life. One test overwrites them,
 * disposes the world and expects the defaults back; the other uses the start-up services before
 * real ones are installed and expects log lines. A world is made for each test and disposed after
 * it.
 */
using Engine;
using GameSystems.App;
using Gui;

namespace App.Tests.Core;

public sealed class AppServicesTests : IDisposable
{
    private readonly AppWorld world = new();

    [Fact]
    public void Disposing_the_app_world_puts_every_seam_back_as_the_core_defines_it()
    {
        // Kept to show later that Current is a new object and not this one reset.
        var replaced = world.Services;
        replaced.ProbeUrl = "http://127.0.0.1:1/";
        replaced.CdnWarnSecret = "other";
        replaced.ApiUrl = () => "http://127.0.0.1:1/api";
        replaced.Alert = (_, _) => Enumerable.Empty<object>().GetEnumerator();
        replaced.Pick = _ => 0;
        replaced.WebTextTimeout = 1f;
        replaced.AvailableMegabytes = () => 1;
        replaced.ScriptSource = new App.Tests.Lua.MemoryScripts();
        // These two are static members of GuiServices, outside the replaced object, so disposal
        // has to restore them as well.
        GuiServices.Pointer = null;
        GuiServices.Painter = null;

        // The test class disposes the world again afterwards, so AppWorld must accept a second
        // Dispose.
        world.Dispose();

        var fresh = AppServices.Current;
        Assert.NotSame(replaced, fresh);
        Assert.Equal(NetSettings.DefaultProbeUrl, fresh.ProbeUrl);
        Assert.Equal(NetSettings.DefaultCdnWarnSecret, fresh.CdnWarnSecret);
        Assert.Equal(20f, fresh.WebTextTimeout);
        Assert.Null(fresh.ScriptSource);
        Assert.IsType<WebRequestTransport>(fresh.Transport);
        // Comparing the method name tells which method the delegate points to without running it.
        Assert.Equal(nameof(AppAlert.Dialog), fresh.Alert.Method.Name);
        Assert.Equal(nameof(Download.DiskSpace.FreeUnderDataFolder), fresh.AvailableMegabytes.Method.Name);
        Assert.IsType<EngineInputSource>(GuiServices.Pointer);
        Assert.IsType<EnginePainter>(GuiServices.Painter);
    }

    [Fact]
    public void Until_the_composition_root_installs_them_the_start_up_services_only_log()
    {
        using var log = new LogCapture();

        world.Services.Assets.Initialize();
        world.Services.LuaHostFactory().StartUp();

        Assert.True(log.Contains(LogType.Log, "StartupServices: no asset manager installed, Initialize skipped."));
        Assert.True(log.Contains(LogType.Log, "StartupServices: no Lua host installed, StartUp skipped."));
    }

    public void Dispose() => world.Dispose();
}
