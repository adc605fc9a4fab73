/*
 * Joins the StarDecorate view to MapProxy and to the notifications that do the work. OnRegister
 * finds the widgets and Refresh binds them; a tab click then sets mCurrType and rebuilds the rows
 * from mListConfigPO, and rows and entries must keep the same order. An item reaches the map by
 * two roads, a drag that starts on its row or a press and release on the map reported by
 * MapManager, and both send BeginPlacingObject and EndPlacingObject around the proxy's
 * MCurrentPlanetObject. A ClickObject notification stores the selected id in btnDelete.Data, which
 * the delete and rotate clicks read later. Clips are kept by path until OnRemove, so a sound can
 * be played again by its path alone.
 */
using System.Globalization;
using Config;
using Engine;
using Gui;

namespace PlanetMap;

// The map screen: the five catalogue tabs with their item list, dragging goods onto the map and
// tapping to place, the delete and rotate buttons over a selected object, the camera buttons, the
// crystal counter, the hints, the exits and the tutorial steps. It keeps no map data of its own: it
// reads and writes the model and hands every action to the map's commands. It also owns the sound
// channels the map's sound commands play through, and forwards the tasks panel to MapTasksPanel.
[AppFramework.Lua.LuaOpen]
public class MapMediator : BaseUIMediator
{
    public const string MainComponent = "Main";
    public const string IconPackage = "PlanetMap";
    public const string TerrainAudioName = "Terrain Audio";
    public const string TutorialTrigger = "Tutorial_header_Trigger_PlanetMap_Command";
    public const string IntroduceStep = "Tutorial_header_PlanetMap_Introduce_Command";
    public const string CreateBuildStep = "Tutorial_header_PlanetMap_CreateBuild_Command";
    public const string ErrMsgError = "@@@MapErrMsg err : text/audio is null";

    /// <summary>
    /// Null until OnRegister has made the view, and still null when that failed, which is why the
    /// methods test it.
    /// </summary>
    private GComponent? mUI;
    private GComponent? mNodeGold;
    private MapProxy? mProxy;
    /// <summary>
    /// Row i of the list shows entry i. RefreshDecoration and EntryOf both rely on this, so a new
    /// set of entries must be followed by a redraw of the rows.
    /// </summary>
    private List<PlanetShopItem> mListConfigPO = new();
    /// <summary>
    /// The open tab; none means that the item list is hidden.
    /// </summary>
    private DecorationType mCurrType = DecorationType.none;
    private readonly Dictionary<string, AudioClip> mDicAudioClip = new();
    private AudioSource? mAudio;
    private readonly string mStringPackageName = "StarDecorate";
    private readonly string mStringBGMName = "bgm_buildgame";
    private readonly string mStringEffectHintDown = "HintDown";
    private readonly string mStringEffectHintFade = "HintFade";
    /// <summary>
    /// Lets the building tutorial step go out once per mediator: the first refresh of the building
    /// list clears it.
    /// </summary>
    private bool isFirst_Tutorial = true;
    /// <summary>
    /// True from touch to release when this very touch made the choice. First tap on an item:
    /// OnChooseDecoration answers true, so the release leaves it chosen. Second tap: the answer is
    /// false, so the release on the item puts it back.
    /// </summary>
    public bool IsCurrentSetPlanetObject;
    private AudioSource? terrainAudio;
    /// <summary>
    /// Set by a press on the map that hit no placed object; a release places nothing without it.
    /// </summary>
    private bool IsPlacing;

    private MapTasksPanel? tasksPanel;
    private GList? list;
    /// <summary>
    /// OnClickItem.Add piles up handlers, and the list is refreshed at every tab click; without
    /// this flag one click would be handled several times.
    /// </summary>
    private bool listClickWired;
    /// <summary>
    /// Pairs AddPackage with RemovePackage. OnRegister can return before the package is added, and
    /// OnRemove must then not give back what was not taken.
    /// </summary>
    private bool iconsHeld;
    private GObject? btnDelete, btnRotate;

    /// <summary>
    /// StopTerrainAudio does nothing while this is false. PlayTerrainAudio clears it, so a stroke
    /// that goes on cancels a stop asked for earlier.
    /// </summary>
    public bool ShouldStopTerrainAudio { get; set; }

    // One pending tick of the crystal ticker per screen.
    public bool GoldTickPending { get; set; }

    public GComponent? View => mUI;

    public DecorationType CurrType => mCurrType;

    public IReadOnlyList<PlanetShopItem> ListItems => mListConfigPO;

    public GList? List => list;

    // The scene object loaded sounds are tied to: they stay loaded while the screen exists.
    public GameObject? Root => mUI?.DisplayObject;

    // The tasks button, which the placing tutorial points at.
    public GObject? TasksButton => mUI?.GetChild("btnTasks");

    // The hint shown last, as the banner reads it.
    public ErrMsgType? HintType { get; private set; }

    public string Hint { get; private set; } = "";

    public bool TerrainAudioPlaying => terrainAudio != null && terrainAudio.isPlaying;

    public AudioSource? HintChannel => mAudio;

    /// <summary>
    /// Null for a path whose clip has not been kept yet.
    /// </summary>
    public AudioClip? KeptClip(string path) => mDicAudioClip.GetValueOrDefault(path);

    /// <summary>
    /// When the view cannot be made the method ends after the log: no package is held, no button is
    /// bound and MapManager gets no callbacks.
    /// </summary>
    public override void OnRegister()
    {
        base.OnRegister();
        InitView(mStringPackageName, MainComponent);
        var facade = AppFacade.GetInstance();
        mProxy = facade.RetrieveProxy<MapProxy>();
        mUI = GetUIComponent();
        if (mUI is null)
        {
            Debug.LogError("MapMediator: the map screen StarDecorate/Main could not be made.");
            return;
        }
        // The catalogue's icons are items of their own package.
        facade.UIManager.AddPackage(IconPackage);
        iconsHeld = true;
        mNodeGold = mUI.GetChild("nodeGold") as GComponent;
        btnDelete = mUI.GetChild("btnDelete");
        btnRotate = mUI.GetChild("btnRotate");
        list = mUI.GetChildByPath("nodeListDecoration.list") as GList;

        var cleared = LocalUserInfoHelper.Instance.IsClearOldMap();
        if (cleared)
        {
            mUI.GetTransition("TypeUp")?.Play();
            mUI.GetTransition("TaskUp")?.Play();
        }
        SetPage(mUI.GetController("c2"), cleared ? 0 : 1);
        // Clearing wipes the child's whole map: it asks first, and only its confirming button clears.
        Bind(mUI.GetChild("n21"), OnClickClearMap);
        Bind(mUI.GetChildByPath("nodeConfirm.btnConfirm"), OnConfirmClearMap);
        Bind(mUI.GetChildByPath("nodeConfirm.btnCancel"), OnCancelClearMap);

        if (mProxy is not null)
        {
            // The panel sends its notifications through this mediator by way of the lambda, so it
            // needs no facade of its own.
            tasksPanel = new MapTasksPanel(mUI, mProxy, (name, body) => SendNotification(name, body));
            tasksPanel.LoadTaskBtnPrefab();
            tasksPanel.InitTasksPanel();
        }
        Refresh();
        tasksPanel?.InitUnlockSkyBox();
        // The callback takes the same road as a finger on the building tab, the toggle in
        // OnClickDecorationType included.
        SendTutorial(new Dictionary<string, object?>
        {
            ["Tutorial_PlanetMap_type"] = IntroduceStep,
            ["Tutorial_PlanetMap_clickObject"] = mUI.GetChildByPath("nodeListType.nodeTypeBuild"),
            ["Tutorial_PlanetMap_clickCallback"] = new List<Action> { () => OnClickDecorationType(DecorationType.building) },
        });
    }

    /// <summary>
    /// Once tasksPanel is null the forwarding methods below do nothing. The music and the message
    /// channel are stopped and the icon package is given back before the base class takes the
    /// screen down.
    /// </summary>
    public override void OnRemove()
    {
        tasksPanel?.Dispose();
        tasksPanel = null;
        StopMusic();
        if (mAudio != null) mAudio.Stop();
        mDicAudioClip.Clear();
        if (iconsHeld) AppFacade.GetInstance().UIManager.RemovePackage(IconPackage);
        iconsHeld = false;
        base.OnRemove();
    }

    /// <summary>
    /// Puts the screen in its starting state. Bind and the two manager callbacks replace what was
    /// there, so a second run would not double any handler.
    /// </summary>
    private void Refresh()
    {
        if (mUI is null) return;
        SetPage(mUI.GetController("c1"), (int)c1State.Normal);
        if (btnDelete is not null) btnDelete.Visible = false;
        UIManager.PlayFairyBGM(mStringPackageName, mStringBGMName);
        Bind(mUI.GetChild("btnBack"), OnClickBack);
        Bind(btnDelete, OnClickDelete);
        Bind(btnRotate, OnClickRotate);
        Bind(mUI.GetChild("btnCameraLeft"), OnClickCameraLeft);
        Bind(mUI.GetChild("btnCameraRight"), OnClickCameraRight);
        Bind(mUI.GetChild("btnCameraReset"), OnClickCameraReset);
        // The loop variables are new in each round, so each handler keeps its own type.
        foreach (var (tab, type) in Tabs) Bind(mUI.GetChildByPath("nodeListType." + tab), () => OnClickDecorationType(type));
        SendNotification(Noti.RefreshGold);
        RefreshTypes();
        // GetInstance makes the manager when the scene has none yet. IsPlacing is reset before the
        // callbacks are handed over, so that no release counts before a press.
        var manager = MapManager.GetInstance();
        IsPlacing = false;
        manager.StartPlaceCallBack = StartPlaceCallBack;
        manager.EndPlaceCallBack = EndPlaceCallBack;
    }

    /// <summary>
    /// The one table of tab nodes and their types: click binding, selected pages and red marks all
    /// loop over it, so a new tab needs its row here.
    /// </summary>
    private static readonly (string Tab, DecorationType Type)[] Tabs =
    [
        ("nodeTypeBuild", DecorationType.building),
        ("nodeTypeAnimal", DecorationType.animal),
        ("nodeTypePlant", DecorationType.plant),
        ("nodeTypeGround", DecorationType.ground),
        ("nodeTypeSkyBox", DecorationType.sky),
    ];

    // ---- tabs ----

    public void OnClickDecorationType(DecorationType typ)
    {
        // Tapping the open tab closes it: with building open, a tap on building gives none, a tap
        // on animal gives animal. Closing keeps the chosen item, so taps on the map still place it
        // while the list is hidden; opening another tab drops it.
        if (typ == mCurrType) mCurrType = DecorationType.none;
        else
        {
            mCurrType = typ;
            if (mProxy is not null) mProxy.MCurrentPlanetObject = null;
            SendNotification(Noti.PlayAudio, MapAudio.mStringAudioListOpen);
            // Plants, animals and buildings share one event and are told apart by the number of
            // their type; ground has its own event and sky sends none.
            if (typ is DecorationType.plant or DecorationType.animal or DecorationType.building)
                EventLogUtils.Event("jzyx01", new Dictionary<string, string> { ["biuldType"] = ((int)typ).ToString(CultureInfo.InvariantCulture) });
            else if (typ == DecorationType.ground) EventLogUtils.Event("jzyx03");
        }
        // The order counts: the pages read the new mCurrType, and ScrollList needs the rows that
        // RefreshListDecorations has just made.
        RefreshTypes();
        RefreshListDecorations(typ);
        ScrollList();
        HideDeleteAndRotateBtn();
    }

    /// <summary>
    /// With none open the answer is Normal for each tab, since no tab carries the type none.
    /// </summary>
    public static DecorationTypeState GetTypeStateByType(DecorationType type, DecorationType open) =>
        type == open ? DecorationTypeState.Select : DecorationTypeState.Normal;

    private void RefreshTypes()
    {
        foreach (var (tab, type) in Tabs)
            SetPage(Tab(tab)?.GetController("c1"), (int)GetTypeStateByType(type, mCurrType));
        RefreshRed();
    }

    /// <summary>
    /// Page 1 shows the mark. Without a proxy the comparison with true fails and the tab gets page
    /// 0.
    /// </summary>
    [ReceiveNoti(Noti.RefreshRed)]
    public void RefreshRed()
    {
        foreach (var (tab, type) in Tabs)
            SetPage(Tab(tab)?.GetController("c3"), mProxy?.IsShowRedByType(type) == true ? 1 : 0);
    }

    /// <summary>
    /// Null when the node is missing or is not a component; SetPage accepts the null controller
    /// that follows.
    /// </summary>
    private GComponent? Tab(string name) => mUI?.GetChildByPath("nodeListType." + name) as GComponent;

    // ---- item list ----

    public void RefreshListDecorations(DecorationType typ)
    {
        // Visibility follows the open tab and not typ: when building is closed, typ is still
        // building while mCurrType is none, so the node hides although its rows are refreshed.
        if (mUI?.GetChild("nodeListDecoration") is { } node) node.Visible = mCurrType != DecorationType.none;
        if (typ == DecorationType.none || mProxy is null || list is null) return;
        // The entries must be in place before NumItems is set below, because the renderer reads
        // them by index.
        mListConfigPO = mProxy.GetListConfigUnlockPOByType(typ);
        list.ItemRenderer = RefreshDecoration;
        if (!listClickWired)
        {
            list.OnClickItem.Add(OnClickDecoration);
            listClickWired = true;
        }
        list.ScrollPane?.OnScroll.Set(ScrollList);
        list.NumItems = mListConfigPO.Count;
        // The tutorial needs the rows made above: it points at the first one, or at null when the
        // list is empty.
        if (typ != DecorationType.building || !isFirst_Tutorial) return;
        isFirst_Tutorial = false;
        SendTutorial(new Dictionary<string, object?>
        {
            ["Tutorial_PlanetMap_type"] = CreateBuildStep,
            ["Tutorial_PlanetMap_startObject"] = list.NumChildren > 0 ? list.GetChildAt(0) : null,
            ["Tutorial_PlanetMap_endObject"] = mUI?.GetChild("n18"),
            ["Tutorial_PlanetMap_clickCallback"] = new List<Action> { () => OnClickDecorationType(DecorationType.building) },
        });
    }

    /// <summary>
    /// Fills one row from its entry. Rows are reused, so each state, text and handler has to be set
    /// or cleared again here; an index outside the entries is ignored.
    /// </summary>
    public void RefreshDecoration(int index, GObject obj)
    {
        if (obj is not GComponent item || index < 0 || index >= mListConfigPO.Count) return;
        var po = mListConfigPO[index];
        var unlocked = po.ItemUnlock();
        // Lock comes before Chosen: a locked item shows as locked even when it is the current one.
        var state = !unlocked ? DecorationState.Lock
            : mProxy?.MCurrentPlanetObject is { } current && current.Id == po.Id ? DecorationState.Chosen
            : DecorationState.Nomal;
        SetPage(item.GetController("c1"), (int)state);
        if (item.GetChild("nodeGold") is { } gold)
        {
            // The price is written to the node itself and also to its "text" child where there is
            // one, so both kinds of price node show it.
            var price = po.GetPlanetObjectPrice().ToString(CultureInfo.InvariantCulture);
            gold.Visible = po.ShowPrice();
            gold.Text = price;
            if (gold is GComponent tag && tag.GetChild("text") is { } text) text.Text = price;
        }
        // A rebuilt list replaces an item's touch handlers; it never piles them up.
        item.OnTouchBegin.Clear();
        item.OnTouchEnd.Clear();
        if (item.GetChild("icon") is GLoader icon) icon.Url = po.GetPlanetObjectUrl();
        if (item.GetChild("noti") is { } noti) noti.Text = po.GetLockDescribe();
        // A locked row gets no drag handlers, and neither does one that is not dragged; both
        // answer through the list's click in OnClickDecoration.
        if (po.isDrag() && unlocked)
        {
            item.OnTouchBegin.Add(OnDragBegin);
            item.OnTouchEnd.Add(OnDragEnd);
        }
        SetPage(item.GetController("c2"), unlocked && mProxy?.IsShowRed(po.Id) == true ? 1 : 0);
    }

    /// <summary>
    /// Setting the count to 0 and back, say 7, 0, 7, makes the list draw its rows again with
    /// current prices, locks and marks. The count is read first because zeroing loses it;
    /// mListConfigPO stays as it is.
    /// </summary>
    [ReceiveNoti(Noti.CompleteTaskSuccess)]
    [ReceiveNoti(NotificationStatics.UpdateUserAccountCommand)]
    public void RefreshList()
    {
        if (list is null) return;
        var count = list.NumItems;
        list.NumItems = 0;
        list.NumItems = count;
    }

    /// <summary>
    /// Runs the full refresh for the chosen item's type, entries included. With nothing chosen it
    /// does nothing, so a row that loses its choice must be reset by other means, as OnDragEnd
    /// does.
    /// </summary>
    [ReceiveNoti(Noti.SelectPlanetobject)]
    public void RefreshListDecorationsOnlyState()
    {
        if (mProxy?.MCurrentPlanetObject is { } current) RefreshListDecorations(current.Type);
    }

    /// <summary>
    /// An arrow shows while the row at its end is out of view: of ten rows with the fourth to sixth
    /// in view, both show; with the first in view, Up hides. An empty list leaves the arrows as
    /// they were.
    /// </summary>
    public void ScrollList()
    {
        if (list is null || list.NumChildren == 0 || mUI?.GetChild("nodeListDecoration") is not GComponent node) return;
        if (node.GetChild("Up") is { } up) up.Visible = !list.IsChildInView(list.GetChildAt(0));
        if (node.GetChild("Down") is { } down) down.Visible = !list.IsChildInView(list.GetChildAt(list.NumChildren - 1));
    }

    /// <summary>
    /// The list runs sideways, so Up scrolls left and Down scrolls right; the arrows are tested
    /// again straight after.
    /// </summary>
    public void OnClickScrollUp()
    {
        list?.ScrollPane?.ScrollLeft();
        ScrollList();
    }

    public void OnClickScrollDown()
    {
        list?.ScrollPane?.ScrollRight();
        ScrollList();
    }

    /// <summary>
    /// Empty because the item on the map follows the pointer elsewhere: MapManager.HandlePlacing
    /// moves its dummy each frame while the button is held.
    /// </summary>
    public void OnDragMove() { }

    /// <summary>
    /// Finds the entry by the row's place among the list's children; an object outside the list, or
    /// an index past the entries, gives null.
    /// </summary>
    private PlanetShopItem? EntryOf(GObject? item)
    {
        if (item is null || list is null) return null;
        var index = list.GetChildIndex(item);
        return index >= 0 && index < mListConfigPO.Count ? mListConfigPO[index] : null;
    }

    // ---- choosing and clicking ----

    public bool OnChooseDecoration(PlanetShopItem po)
    {
        // The answer is true when the choice has changed, and false for a locked, unaffordable or
        // already chosen item. OnDragBegin keeps the answer for the release.
        if (mProxy is null || !po.ItemUnlock()) return false;
        var current = mProxy.MCurrentPlanetObject;
        // Too few crystals leaves the earlier choice standing. The hint is shown unless the item
        // is the chosen one already, so tapping that one to put it back brings no message.
        if (!po.IsGoldEnough())
        {
            if (current is not null && current.Id == po.Id) return false;
            ShowErrMessage(ErrMsgType.Money);
            return false;
        }
        if (current is not null && current.Id == po.Id && current.Type == po.Type) return false;
        mProxy.MCurrentPlanetObject = po;
        return true;
    }

    private void OnClickDecoration(EventContext context)
    {
        if (EntryOf(context.Data as GObject) is not { } po || mProxy is null) return;
        // Items that are dragged record their mark in OnDragBegin, the others here.
        if (!po.isDrag()) SendNotification(Noti.RecordRed, po.Id);
        if (po.Type != DecorationType.sky)
        {
            if (!po.ItemUnlock())
            {
                // A locked item opens the box that tells how to unlock it: by the item itself when
                // the study plan unlocks it, else by the data of its task.
                if (po.IsUnlockThrouthStudyingPlan()) tasksPanel?.UnlockBox(po);
                else tasksPanel?.UnlockBox(mProxy.GetTaskDataById(po.GetUnlockTaskId()));
            }
            // Ground is chosen by a click because it is painted and not dragged; a locked one is
            // refused inside OnChooseDecoration. Buildings, animals and plants are chosen when
            // their drag begins.
            if (po.Type == DecorationType.ground) OnChooseDecoration(po);
            return;
        }
        if (!po.ItemUnlock())
        {
            tasksPanel?.OpenUnLockSkyBox(po);
            return;
        }
        // A click on the sky already in use changes nothing and sends nothing.
        if (po.Id != mProxy.GetCurrentSky()?.Id) OnChooseSky(po);
    }

    public void OnChooseSky(PlanetShopItem po)
    {
        if (mProxy is null || po is not PlanetShopSky sky) return;
        // The sky is stored before the notification goes out, because ReplaceSky carries just a
        // flag and not the sky.
        mProxy.SetCurrentPlanetShopSky(sky);
        SendNotification(Noti.ReplaceSky, true);
    }

    // ---- dragging from the list ----

    private void OnDragBegin(EventContext context)
    {
        if (EntryOf(context.Sender) is not { } po || mProxy is null) return;
        SendNotification(Noti.RecordRed, po.Id);
        IsCurrentSetPlanetObject = OnChooseDecoration(po);
        // The touch keeps reaching the item while the finger moves over the map.
        context.CaptureTouch();
        // Tests the current item and not the answer above: dragging an item chosen earlier gives
        // false there, yet it must begin a placement. An unaffordable item begins none.
        if (mProxy.MCurrentPlanetObject is { } current && current.Id == po.Id && current.Type == po.Type && current.IsGoldEnough())
            SendNotification(Noti.BeginPlacingObject);
        HideDeleteAndRotateBtn();
    }

    private void OnDragEnd(EventContext context)
    {
        // Sent before the choice may be dropped below, so that the command still receives the item
        // that was dragged.
        SendNotification(Noti.EndPlacingObject, mProxy?.MCurrentPlanetObject);
        var item = context.Sender;
        // Tapping the chosen item again puts it back; a release off the item (or off the UI) keeps it.
        if (GRoot.Instance.TouchTarget is { } target && IsWithin(target, item) && !IsCurrentSetPlanetObject
            && EntryOf(item) is { } po && mProxy?.MCurrentPlanetObject is { } current && current.Id == po.Id && current.Type == po.Type)
        {
            mProxy.MCurrentPlanetObject = null;
            // Dropping the choice leaves nothing for RefreshListDecorationsOnlyState to redraw, so
            // this row's page is set by hand.
            SetPage((item as GComponent)?.GetController("c1"), (int)DecorationState.Nomal);
        }
        IsCurrentSetPlanetObject = false;
    }

    /// <summary>
    /// The touch target may be a part inside the row, such as its icon, so the parents are climbed
    /// until the row or the root's end is reached.
    /// </summary>
    private static bool IsWithin(GObject target, GObject item)
    {
        for (GObject? o = target; o != null; o = o.Parent)
            if (ReferenceEquals(o, item)) return true;
        return false;
    }

    // ---- tap on the map ----

    private bool PlaceableCurrent(out PlanetShopItem item)
    {
        // The caller may use item after a true answer; a false one can leave it null.
        item = null!;
        // Ground is painted by MapEditor and sky is set from the list, so a tap on the map places
        // neither.
        if (mProxy?.MCurrentPlanetObject is not { } current || current.Type is DecorationType.ground or DecorationType.sky || !current.ItemUnlock())
            return false;
        item = current;
        return !MapInput.PointerOverUI;
    }

    public void StartPlaceCallBack(bool down)
    {
        // MapManager keeps this delegate after OnRemove, so Disposed is tested before anything
        // else.
        if (Disposed || !down || !PlaceableCurrent(out var item) || Camera.main is not { } camera) return;
        // A press on a placed object selects that object and returns before IsPlacing is set, so
        // its release does not put a new item there.
        if (Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out var hit, MapManager.RayLength, LayerMask.GetMask(PlanetObject.LayerName)))
        {
            if (hit.collider?.GetComponentInParent<PlanetObjectComponent>() is { PlanetObject: { } obj })
                SendNotification(Noti.ClickObject, obj);
            return;
        }
        // Set before the crystal test: for an unaffordable item no BeginPlacingObject goes out,
        // but the release still sends EndPlacingObject with the item.
        IsPlacing = true;
        if (item.IsGoldEnough()) SendNotification(Noti.BeginPlacingObject);
    }

    public void EndPlaceCallBack(bool up)
    {
        // The item is looked up again at release, so one that was dropped or changed since the
        // press is not placed by mistake.
        if (Disposed || !up || !IsPlacing || !PlaceableCurrent(out var item)) return;
        SendNotification(Noti.EndPlacingObject, item);
        IsPlacing = false;
    }

    // ---- the selected object ----

    [ReceiveNoti(Noti.ClickObject)]
    public void OnClickItem(PlanetObject? obj)
    {
        // No object, the placement ghost, or an object whose scene object has gone: no selection.
        if (obj is null || obj.Id == -1 || !obj.gameObject || btnDelete is null || btnRotate is null)
        {
            HideDeleteAndRotateBtn();
            return;
        }
        var canRotate = obj.CanRotate();
        btnDelete.Visible = true;
        btnRotate.Visible = canRotate;
        // This id is the selection: both OnClickDelete and OnClickRotate read it from btnDelete,
        // also for objects that cannot be turned.
        btnDelete.Data = obj.Id;
        if (obj.PlanetObjectVO.Config?.Sound is { Length: > 0 } sound) SendNotification(Noti.PlayAudio, sound);
        var (x, y) = TopInButtonParent(obj);
        // The buttons stand side by side above the object's top. With the top at (300, 200), a
        // rotate button 80 wide and a delete button 90 high, rotate goes to (220, 110) and delete
        // to (300, 110). Without rotation, delete moves left by half that width, to (260, 110).
        if (canRotate)
        {
            btnRotate.Data = obj.Id;
            btnRotate.SetXY(x - btnRotate.Width, y - btnDelete.Height);
            btnDelete.SetXY(x, y - btnDelete.Height);
        }
        else btnDelete.SetXY(x - btnRotate.Width / 2, y - btnDelete.Height);
        EventLogUtils.Event("jzyx04", new Dictionary<string, string>
        {
            ["biuldNumber"] = obj.Id.ToString(CultureInfo.InvariantCulture),
            ["gamerectionNumber"] = "1",
        });
    }

    // The object's top point in the units of the buttons' parent.
    private (float X, float Y) TopInButtonParent(PlanetObject obj)
    {
        var parent = btnDelete?.Parent;
        // Without a parent or a main camera the buttons fall back to the parent's corner.
        if (parent is null || Camera.main is not { } camera) return (0, 0);
        var screen = camera.WorldToScreenPoint(obj.GetTopPosition());
        // The camera counts y up from the bottom edge and the UI down from the top: on a screen
        // 1080 high, 800 becomes 280.
        return parent.GlobalToLocal(screen.x, Screen.height - screen.y);
    }

    /// <summary>
    /// Hides the buttons but leaves their Data, so the stored id outlives the hiding; OnClickDelete
    /// clears it itself.
    /// </summary>
    public void HideDeleteAndRotateBtn()
    {
        if (btnDelete is not null) btnDelete.Visible = false;
        if (btnRotate is not null) btnRotate.Visible = false;
    }

    private void OnClickDelete()
    {
        // With no id stored nothing is sent. The id is cleared below, so a removed object's id
        // cannot be sent again.
        if (btnDelete?.Data is int id) SendNotification(Noti.RemoveObject, id);
        HideDeleteAndRotateBtn();
        if (btnDelete is not null) btnDelete.Data = null;
        if (btnRotate is not null) btnRotate.Data = null;
    }

    private void OnClickRotate()
    {
        // The buttons stay visible and the id stays stored, so the object can be turned again with
        // the next tap.
        if (btnDelete?.Data is int id) SendNotification(Noti.RotateObject, id);
    }

    // ---- camera buttons ----

    private void OnClickCameraLeft()
    {
        // The buttons were placed from the object's screen position at selection and do not follow
        // it, so each camera button hides them first.
        HideDeleteAndRotateBtn();
        MapCameraConroller.GetInstance()?.RotateLeft();
        EventLogUtils.Event("jzyx06");
    }

    private void OnClickCameraRight()
    {
        HideDeleteAndRotateBtn();
        MapCameraConroller.GetInstance()?.RotateRight();
        EventLogUtils.Event("jzyx06");
    }

    private void OnClickCameraReset()
    {
        HideDeleteAndRotateBtn();
        MapCameraConroller.GetInstance()?.Reset();
        EventLogUtils.Event("jzyx07");
    }

    // ---- crystal counter ----

    [ReceiveNoti(Noti.RefreshGold)]
    public void RefreshGold()
    {
        if (mNodeGold is null || mProxy is null) return;
        if (mNodeGold.GetChild("textRealNum") is { } gold) gold.Text = mProxy.MCurrentGold.ToString(CultureInfo.InvariantCulture);
        // The cast drops any fraction: a speed of 12.9 would read +12/h.
        if (mNodeGold.GetChild("textSpeed") is { } speed)
            speed.Text = "+" + ((long)mProxy.GetGoldSpeed()).ToString(CultureInfo.InvariantCulture) + "/h";
    }

    // ---- hints ----

    public void ShowErrMessage(ErrMsgType type)
    {
        // A hint needs both its text and its sound; when either is missing, the error is logged
        // and nothing is shown or played.
        if (ErrMsg.Text(type) is not { } text || ErrMsg.Sound(type) is not { } sound)
        {
            Debug.LogError(ErrMsgError);
            return;
        }
        // The sound goes out and the hint is stored before the view is tested, so both happen even
        // without a view.
        SendNotification(Noti.PlayAudioErrMessage, sound);
        HintType = type;
        Hint = text;
        if (mUI is null) return;
        // Hint shares the controller c1 with Normal and Confirm, so a hint replaces an open
        // question and ConfirmShown turns false.
        SetPage(mUI.GetController("c1"), (int)c1State.Hint);
        if (mUI.GetChildByPath("nodeHint.text") is { } field) field.Text = text;
        mUI.GetTransition(mStringEffectHintDown)?.Play();
        mUI.GetTransition(mStringEffectHintFade)?.Play();
    }

    // ---- exits ----

    private void OnClickBack()
    {
        var user = LocalUserInfoHelper.Instance;
        EventLogUtils.Event("jzyx08", new Dictionary<string, string>
        {
            ["userType"] = user.GetUserType(),
            ["lessonNumber"] = user.GetUserDoneCourse(),
        });
        // The screen does not close itself here; leaving is up to whatever handles Exit.
        SendNotification(Noti.Exit);
    }

    /// <summary>
    /// False as well when the view or its controller is missing, since null equals no page.
    /// </summary>
    public bool ConfirmShown => mUI?.GetController("c1")?.SelectedIndex == (int)c1State.Confirm;

    private void OnClickClearMap()
    {
        HideDeleteAndRotateBtn();
        SetPage(mUI?.GetController("c1"), (int)c1State.Confirm);
    }

    private void OnConfirmClearMap()
    {
        if (!ConfirmShown) return;
        // The question closes before ClearMap is sent, so a second tap on the button fails the
        // test above and clears nothing more.
        SetPage(mUI?.GetController("c1"), (int)c1State.Normal);
        SendNotification(Noti.ClearMap);
    }

    private void OnCancelClearMap()
    {
        // Goes back to Normal from the question alone; a hint shown in the meantime keeps its
        // page.
        if (ConfirmShown) SetPage(mUI?.GetController("c1"), (int)c1State.Normal);
    }

    // ---- tasks panel (MapTasksPanel does the work) ----

    [ReceiveNoti(Noti.RefreshTaskBtn)]
    [ReceiveNoti(Noti.CompleteTaskSuccess)]
    public void RefreshTasksBtnState() => tasksPanel?.RefreshTasksBtnState();

    /// <summary>
    /// Like the forwarding methods after it, this does nothing when the panel was not made for want
    /// of a proxy, or is already disposed.
    /// </summary>
    public void ClickTaskBtn() => tasksPanel?.ClickTaskBtn();

    public void PlayTaskAniRight(TaskType type) => tasksPanel?.PlayTaskAniRight(type);

    public void UnlockBox(PlanetShopItem? po) => tasksPanel?.UnlockBox(po);

    public void UnlockBox(TaskData? data) => tasksPanel?.UnlockBox(data);

    public void OpenUnLockSkyBox(PlanetShopItem po) => tasksPanel?.OpenUnLockSkyBox(po);

    public void CloseUnlockSkyBox() => tasksPanel?.CloseUnlockSkyBox();

    // ---- sounds ----

    public bool HaveAudio(string path) => mDicAudioClip.ContainsKey(path);

    // The clip kept for the path (the first one kept stays), else the one given, kept from now on.
    private AudioClip? Resolve(string path, AudioClip? clip)
    {
        if (mDicAudioClip.TryGetValue(path, out var kept)) return kept;
        // An unknown path without a clip keeps nothing and the callers play nothing; a later call
        // that brings the clip can still fill the entry.
        if (clip is null) return null;
        mDicAudioClip[path] = clip;
        return clip;
    }

    // Once through the UI's one-shot channel; such sounds overlap.
    public void PlayAudio(string path, AudioClip? clip = null)
    {
        if (Resolve(path, clip) is { } known) GRoot.Instance.PlayOneShotSound(known);
    }

    // On the screen's one message channel: a new sound there stops the one before.
    public void PlayAudioWithoutOthers(string path, AudioClip? clip = null)
    {
        if (Resolve(path, clip) is not { } known) return;
        // The channel is made at the first message and lives on the view's scene object. Without a
        // view the clip is kept but not played.
        if (mAudio == null)
        {
            if (Root is not { } holder) return;
            mAudio = holder.AddComponent<AudioSource>();
            mAudio.playOnAwake = false;
            mAudio.volume = GRoot.Instance.SoundVolume;
        }
        mAudio.clip = known;
        mAudio.Play();
    }

    /// <summary>
    /// Stops the message channel alone; painting has its own source and one-shot sounds go through
    /// GRoot.
    /// </summary>
    public void StopAudio()
    {
        if (mAudio != null && mAudio.isPlaying) mAudio.Stop();
    }

    // The continuing sound of painting: started again when it has ended or another clip plays.
    public void PlayTerrainAudio(string path, AudioClip? clip = null)
    {
        InitTerrainAudioSource();
        var known = Resolve(path, clip);
        // Calls during one stroke may repeat quickly: while the same clip is playing it runs on
        // and does not start over each time.
        if (known is not null && terrainAudio != null && (!terrainAudio.isPlaying || !ReferenceEquals(terrainAudio.clip, known)))
        {
            terrainAudio.clip = known;
            terrainAudio.Play();
        }
        ShouldStopTerrainAudio = false;
    }

    private void InitTerrainAudioSource()
    {
        // One source serves all the painting, and ScheduleStopTerrainAudio goes out when it is
        // made, not at each sound.
        if (terrainAudio != null) return;
        var holder = new GameObject(TerrainAudioName);
        terrainAudio = holder.AddComponent<AudioSource>();
        terrainAudio.playOnAwake = false;
        terrainAudio.volume = GRoot.Instance.SoundVolume;
        SendNotification(Noti.ScheduleStopTerrainAudio);
    }

    public void StopTerrainAudio()
    {
        // Both conditions must hold: the stop was asked for and no PlayTerrainAudio has come
        // since.
        if (ShouldStopTerrainAudio && terrainAudio != null && terrainAudio.isPlaying) terrainAudio.Stop();
    }

    // The map's music goes with its screen, unless another screen has started its own since.
    private void StopMusic()
    {
        var url = UIPackage.GetItemURL(mStringPackageName, mStringBGMName);
        var clip = url == null ? null : UIPackage.GetItemAssetByURL(url) as AudioClip;
        if (clip != null && GameObject.Find(Stage.ObjectName)?.GetComponent<AudioSource>() is { } source && ReferenceEquals(source.clip, clip))
            source.Stop();
    }

    // ---- helpers ----

    // A tutorial step for the scripts: a Lua table when the scripts run, else the entries as they are.
    public static object SendTutorial(Dictionary<string, object?> entries)
    {
        object body = entries;
        if (AppFramework.Lua.LuaFacade.LuaEnv is not null && MapExits.Scripts is { } lua) body = lua.NewKeyValueTable(entries);
        AppFacade.GetInstance().SendNotification(TutorialTrigger, body);
        // Returns the very body that was sent, either the table or the dictionary.
        return body;
    }

    private static void Bind(GObject? button, Action action)
    {
        if (button is null) return;
        // Set replaces the earlier handler where Add would stack a second one. A button missing
        // from the view is skipped above.
        button.OnClick.Set(() => action());
    }

    private static void SetPage(Controller? controller, int page)
    {
        // A page the controller lacks is ignored and the old one stays: with two pages, 0 and 1
        // are taken, while 2 and -1 change nothing.
        if (controller is not null && page >= 0 && page < controller.PageCount) controller.SelectedIndex = page;
    }
}
