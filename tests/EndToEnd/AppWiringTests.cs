/*
 * Checks that AppWiring.Install puts the desktop's services into the process-wide
 * AppServices.Current and that AppWiring.Reset takes them out again. Dispose resets after each
 * test, so neither one leaves its services to the next.
 */
using Desktop;
using GameSystems.App;

namespace EndToEnd;

public sealed class AppWiringTests : IDisposable
{
    [Fact]
    public void The_desktop_plugs_in_its_services_and_keeps_the_cores_dialogs()
    {
        AppWiring.Install("{}");

        var services = AppServices.Current;
        Assert.IsType<AssetsLifecycle>(services.Assets);
        Assert.IsType<AppFramework.Lua.LuaFacade>(services.LuaHostFactory());
        // One alert (with its fallback when no dialog can be shown) and one reconnect question: the core's.
        Assert.Equal(typeof(AppAlert), services.Alert.Method.DeclaringType);
        Assert.Equal(nameof(AppAlert.Dialog), services.Alert.Method.Name);
        Assert.Equal(typeof(NetSettings), services.AskReconnect.Method.DeclaringType);
    }

    [Fact]
    public void Its_reset_leaves_nothing_of_the_run_behind()
    {
        AppWiring.Install("{}");
        // Held before the reset because NotSame compares identity: Reset has to put another object
        // into Current, not merely change this one.
        var installed = AppServices.Current;

        AppWiring.Reset();

        Assert.NotSame(installed, AppServices.Current);
        Assert.IsNotType<AssetsLifecycle>(AppServices.Current.Assets);
    }

    public void Dispose() => AppWiring.Reset();
}
