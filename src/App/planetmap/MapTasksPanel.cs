using Config;
using Gui;

namespace PlanetMap;

// The map screen's tasks button, tasks panel and the three unlock boxes. The map screen makes one
// when its view is built and forwards its own operations here; `send` is the screen's notifier.
internal sealed class MapTasksPanel(GComponent root, MapProxy proxy, Action<string, object?> send)
{
    public GComponent Root { get; } = root;

    public MapProxy Proxy { get; } = proxy;

    public Action<string, object?> Send { get; } = send;

    // Wires the tasks button and the panel's close button, then refreshes the button.
    public void InitTasksPanel() { }

    // Loads the tasks button's animation into its placeholder.
    public void LoadTaskBtnPrefab() { }

    // Wires the sky box's four buttons once.
    public void InitUnlockSkyBox() { }

    public void RefreshTasksBtnState() { }

    public void ClickTaskBtn() { }

    public void PlayTaskAniRight(TaskType type) { }

    public void UnlockBox(PlanetShopItem? po) { }

    public void UnlockBox(TaskData? data) { }

    public void OpenUnLockSkyBox(PlanetShopItem po) { }

    public void CloseUnlockSkyBox() { }

    // Releases what the panel holds (the button's animation instance) when the screen goes.
    public void Dispose() { }
}
