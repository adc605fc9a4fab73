/*
 * Checks that scene loads, unloads and changes of the active scene reach mediators as facade
 * notifications. SceneWatcher turns each notification into a journal line, so a relay that is
 * missing, doubled or still alive after a purge shows in the lines. A scene is registered before
 * it is loaded, and each request needs a stepped frame before its line is looked for.
 */
using Engine;

namespace App.Tests.Core;

public class SceneRelayTests : EngineCoreTest
{
    private sealed class SceneWatcher : BaseMediator
    {
        [ReceiveNoti(NotificationStatics.SceneLoaded)]
        private void OnLoaded(KeyValuePair<Scene, LoadSceneMode> loaded) => Journal.Add($"loaded {loaded.Key.name} {loaded.Value}");

        [ReceiveNoti(NotificationStatics.ActiveSceneChanged)]
        private void OnActive(KeyValuePair<Scene, Scene> change) => Journal.Add($"active {change.Value.name}");

        [ReceiveNoti(NotificationStatics.SceneUnLoaded)]
        private void OnUnloaded(Scene scene) => Journal.Add($"unloaded {scene.name}");
    }

    [Fact]
    public void Scene_events_arrive_as_notifications_until_the_facade_is_purged()
    {
        SceneManager.RegisterScene("Extra", _ => { });
        Facade.RegisterMediator<SceneWatcher>();

        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        Host.Step();
        Assert.Contains("loaded Extra Additive", Journal.Lines);

        SceneManager.UnloadSceneAsync("Extra");
        Host.Step();
        Assert.Contains("unloaded Extra", Journal.Lines);

        // Loading in Single mode makes Extra the active scene, so one step brings both an active
        // line and a loaded line.
        SceneManager.LoadScene("Extra", LoadSceneMode.Single);
        Host.Step();
        Assert.Contains("active Extra", Journal.Lines);
        Assert.Contains("loaded Extra Single", Journal.Lines);

        AppFacade.PurgeInstance();
        Journal.Clear();
        SceneManager.LoadScene("Extra", LoadSceneMode.Single);
        Host.Step();
        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void A_refused_second_facade_leaves_no_second_relay()
    {
        SceneManager.RegisterScene("Extra", _ => { });
        Facade.RegisterMediator<SceneWatcher>();
        // An instance is already in use above, so the constructor throws. Had the refused one
        // stayed hooked to the scene events, the load below would write its line twice.
        Assert.Throws<InvalidOperationException>(() => new AppFacade());

        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        Host.Step();

        Assert.Single(Journal.Lines, "loaded Extra Additive");
    }
}
