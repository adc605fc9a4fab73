/*
 * Drives the galaxy screen through two pages of one controller: page 0 is the star scene with its
 * HUD, page 1 the offers of planets to create. OnRegister looks up the widgets, fills in
 * placeholders and binds the buttons; later changes arrive as notifications. A page change goes
 * from RequestPage to ShowLoadingUI, which hands the real switch to the loading notification as a
 * callback. On the offers page, showPlanetConfigs, currentIndex and currentConfig together say
 * what is shown, and previews, voice, study and create work from them. Widgets missing from the
 * layout stay null and are skipped.
 */
using System.Collections;
using System.Globalization;
using Config;
using Engine;
using Gui;
using Loading;
using Network;

namespace Planet;

// The galaxy screen: the HUD over the star scene (the focused body's name, the clock, the child's
// crystals, grade and avatar, the create, map, share, info and back buttons), the info panel, the
// creation page with its offers and 3D preview, and the tutorial steps announced to the scripts.
[AppFramework.Lua.LuaOpen]
public class PlanetMediator : BaseUIMediator
{
    public const string UIPackageName = "BuildSpace";
    public const string MainComponent = "Main";
    public const string CustomBoxComponent = "CustomBox";
    public const string DefaultAvatarPath = "/pro/common/touxiang2.png";
    public const string ShareText = "分享课程，解锁新功能";
    public const string PayText = "限时优惠，购买课程后，将根据学习进度解锁玩法，小朋友如果想体验游戏，就去学习学习课程吧。";
    public const string TutorialTrack = "Tutorial_header_Trigger_Planet_Command";
    public const string TutorialTrackLM = "Tutorial_header_LM_Trigger_Planet_Command";
    /// <summary>
    /// Decides which tutorial step follows a creation: with this course unlocked the child is led
    /// to create another planet, otherwise to the back button.
    /// </summary>
    public const int SecondCourseId = 10102;
    public const int PreviewScale = 70;

    private PlanetProxy? proxy;
    private PlanetManager? planetManager;
    private PlanetController? pController;
    /// <summary>
    /// Crystals per hour, worked out by LoadUserAccount from the account's speed.
    /// </summary>
    public long cutPlanetEarn;
    /// <summary>
    /// Attributes sent with most of the screen's events. OnRegister replaces the whole dictionary;
    /// the create and study buttons add userType2 and planet_id, which then stay for later events.
    /// </summary>
    public Dictionary<string, string> logDict = [];
    /// <summary>
    /// The last value PlayInfoAni accepted. It starts at 0, so a first request for 0 does nothing.
    /// </summary>
    public int currentAniValue;

    public List<planet> showPlanetConfigs = [];
    /// <summary>
    /// Index into showPlanetConfigs. It also serves as the ticket of a preview load, so it must be
    /// set before a model is asked for.
    /// </summary>
    public int currentIndex;
    public planet? currentConfig;
    public bool isFirstPlanet;
    public GoWrapper wrapper = new();
    /// <summary>
    /// Carries the new body from ShowLoadingUI to the callback that focuses it; each page request
    /// clears it first.
    /// </summary>
    private Planet_Object? newPlanetObject;
    /// <summary>
    /// The dot lit at the moment, kept so that HandleChangePlanet can put it out before lighting
    /// the next.
    /// </summary>
    private GComponent? dot;
    private GameObject? voiceObject;
    private AudioSource? voice;

    private GComponent? mUI;
    private Controller? uiController;
    private GComponent? galaxy;
    private Controller? createBtnController;
    private GTextField? titleName, curPlanetTime, userCoin, coinSpeed, userLevel;
    private GObject? btnCrearteStar, btnCrearteSatel, btnCreateFirstStar, mapBtn;
    private GButton? btnShare;
    private GLoader? userPhoto;
    private GComponent? infoPanel, starSelectLeft, starSelectRight;
    private GList? idotList;
    private GObject? rightBtn, leftBtn, createBtn, studyBtn;
    private GGraph? planetObj;
    private GTextField? planetName;

    /// <summary>
    /// Tells whether the HUD counts as shown. The fades do not set it, so each method that plays
    /// one sets it as well.
    /// </summary>
    public bool IsShowingBasicPlanetUI { get; private set; }
    public GObject? BackButton { get; private set; }
    public Transition? FadeInTransition => galaxy?.GetTransition("fadeIn");
    public Transition? FadeOutTransition => galaxy?.GetTransition("fadeOut");
    public Transition? TutorialTransition => galaxy?.GetTransition("tu_effect");
    public GameObject? PreviewObject => wrapper.WrapTarget;
    public GComponent? View => mUI;
    /// <summary>
    /// 0 for the galaxy and 1 for the offers; a screen without its controller reports 0.
    /// </summary>
    public int Page => uiController?.SelectedIndex ?? 0;

    // The default avatar lives on the app's resource content host.
    public static string DefaultAvatarUrl => AppServices.Current.ResourceHost.TrimEnd('/') + DefaultAvatarPath;

    public override void OnRegister()
    {
        base.OnRegister();
        InitView(UIPackageName, MainComponent);
        mUI = GetUIComponent();
        var facade = AppFacade.GetInstance();
        proxy = facade.RetrieveProxy<PlanetProxy>();
        planetManager = facade.RetrieveSystem<PlanetSystem>()?.GetPlanetManager();
        if (mUI is null)
        {
            Debug.LogError("PlanetMediator: the galaxy screen BuildSpace/Main could not be made.");
            return;
        }
        // The galaxy is the home under every other screen: what opens over it stays on top.
        mUI.SortingOrder = UISortingOrder.Default - 1;
        // Must come before the bindings and texts below, which work on the fields it fills.
        LookUp(mUI);
        if (uiController is not null) uiController.Changed += ShowHomeCard;
        // Changed reports later page changes only, so the card is shown by hand for the page the
        // screen opens on.
        ShowHomeCard(true);
        Bind(mapBtn, OnClickMapBtn);
        Bind(studyBtn, OnClickStudyBtn);
        if (idotList is not null)
        {
            // The list needs one item before its first child can be taken as the current dot.
            idotList.NumItems = 1;
            dot = idotList.GetChildAt(0) as GComponent;
            SetDot(dot, 0);
        }
        currentIndex = 0;
        SetText(titleName, "太阳");
        SetText(planetName, "地球");
        SetText(userCoin, "0");
        SetText(coinSpeed, "+ 1/h");
        SetText(userLevel, "1");
        if (createBtnController is not null) createBtnController.SelectedIndex = 0;
        SetText(curPlanetTime, "");
        if (galaxy?.GetChild("n28") is { } n28) n28.Y = -200;
        if (galaxy?.GetChild("n16") is { } n16) n16.Y = 1150;
        Bind(BackButton, OnClickGlaxyBackBtn);
        Bind(btnShare, OnClickShareBtn);
        Bind(btnCreateFirstStar, ClickCreateStar);
        Bind(btnCrearteStar, () => RequestPage(1));
        Bind(btnCrearteSatel, () => RequestPage(2));
        Bind(mUI.GetChildByPath("nodeStarSelect.btn_back"), OnClickPlanetBackBtn);
        Bind(createBtn, OnClickCreateBtn);
        Bind(leftBtn, OnClickLeftBtn);
        Bind(rightBtn, OnClickRightBtn);

        LoadUserInfo();
        LoadUserAccount();
        UpdateShareBtn();
        // Can be null if the scene has no controller yet, so the back button and the focus on a
        // new planet ask PlanetSystem again.
        pController = PlanetSystem.Controller;
        DataTest();
        logDict = new Dictionary<string, string>
        {
            ["userType"] = LocalUserInfoHelper.Instance.GetUserType(),
            ["userID"] = LocalUserInfoHelper.Instance.GetUserID(),
            ["courseNumber"] = CourseProgress.CompleteCount().ToString(CultureInfo.InvariantCulture),
        };
        EventLogUtils.Event("wdyz", logDict);
        if (btnShare is not null) btnShare.Enabled = false;
        RefreshMapBtn();
        Bind(infoPanel?.GetChild("n9"), () => PlayInfoAni(0));
        Bind(infoPanel?.GetChild("n12"), OnClickMapBtn);
        Bind(galaxy?.GetChild("Btn_Info"), () => PlayInfoAni(1));

        // Without a sun in the tree the child has nothing to build on, so the first-star button is
        // shown and the opening tutorial steps are announced.
        var hasStar = proxy?.GetPlanetById(PlanetProxy.sun_Id) is not null;
        if (btnCreateFirstStar is not null) btnCreateFirstStar.Visible = !hasStar;
        if (!hasStar)
        {
            Announce("Tutorial_header_Planet_Introduce_Command", btnCreateFirstStar, null, ClickCreateStar);
            AnnounceLM("Tutorial_header_LM_Planet_Introduce_Command", BackButton, false, OnClickGlaxyBackBtn);
            AnnounceLM("Tutorial_header_LM_Planet_CreateStar_Command", btnCreateFirstStar, false, ClickCreateStar);
        }
        if (proxy?.IsCreateAllPlanets() == false) AnnounceOpenCreatePage();
        AnnounceOpenCreatePage();
        AnnounceLM("Tutorial_header_LM_Planet_GuideOpenMapSystemCommand", mapBtn, true, OnClickMapBtn);
    }

    /// <summary>
    /// Walks the layout by child name and path. A missing container makes the lookups below it null
    /// instead of failing; the loop at the end reports the four main containers, since a gap there
    /// blanks a whole area.
    /// </summary>
    private void LookUp(GComponent root)
    {
        uiController = root.GetController("c1");
        galaxy = root.GetChild("nodeBuildGalaxy") as GComponent;
        infoPanel = root.GetChild("n6") as GComponent;
        createBtnController = galaxy?.GetController("creatStartController");
        titleName = galaxy?.GetChildByPath("nodeTextGalaxyName.text") as GTextField;
        btnCrearteStar = galaxy?.GetChild("btn_create_planet");
        btnCrearteSatel = galaxy?.GetChild("btn_create_satellite");
        btnCreateFirstStar = galaxy?.GetChild("btn_create_star");
        BackButton = galaxy?.GetChild("Btn_Back");
        curPlanetTime = galaxy?.GetChildByPath("nodeTextTime.text") as GTextField;
        btnShare = galaxy?.GetChild("btnShare") as GButton;
        mapBtn = galaxy?.GetChild("btn_Map");
        userCoin = galaxy?.GetChildByPath("nodeGold.textRealNum") as GTextField;
        coinSpeed = galaxy?.GetChildByPath("nodeGold.n3") as GTextField;
        userPhoto = galaxy?.GetChildByPath("nodePlayer.nodeIcon.photo") as GLoader;
        userLevel = galaxy?.GetChildByPath("nodePlayer.text_level") as GTextField;
        var content = root.GetChildByPath("nodeStarSelect.loader") as GComponent;
        starSelectLeft = content?.GetChild("nodeLeft") as GComponent;
        starSelectRight = content?.GetChild("nodeRight") as GComponent;
        createBtn = starSelectRight?.GetChild("Btn_create");
        studyBtn = starSelectRight?.GetChild("n36");
        planetName = starSelectRight?.GetChild("textStarName") as GTextField;
        idotList = starSelectLeft?.GetChild("list_stars") as GList;
        rightBtn = starSelectLeft?.GetChild("btnRight");
        leftBtn = starSelectLeft?.GetChild("btnLeft");
        planetObj = starSelectLeft?.GetChild("planetObject") as GGraph;
        foreach (var (name, found) in new (string, object?)[] { ("nodeBuildGalaxy", galaxy), ("n6", infoPanel), ("nodeRight", starSelectRight), ("nodeLeft", starSelectLeft) })
            if (found is null) Debug.LogError("PlanetMediator: the galaxy screen has no " + name + ".");
    }

    // ---- HUD flag and fades ----

    [ReceiveNoti(PlanetNotif.TogglePlanetBasicUI)]
    public void TogglePlanetBasicUI()
    {
        // The old value is kept because it picks the fade: a shown HUD fades out, a hidden one
        // fades in.
        var wasShown = IsShowingBasicPlanetUI;
        IsShowingBasicPlanetUI = !wasShown;
        (wasShown ? FadeOutTransition : FadeInTransition)?.Play();
    }

    /// <summary>
    /// Sets the flag and goes straight to the end state, where TogglePlanetBasicUI plays the fade
    /// in full.
    /// </summary>
    [ReceiveNoti(PlanetNotif.ShowPlanetBasicUI)]
    public void ShowPlanetBasicUI()
    {
        IsShowingBasicPlanetUI = true;
        JumpToEnd(FadeInTransition);
    }

    [ReceiveNoti(PlanetNotif.HidePlanetBasicUI)]
    public void HidePlanetBasicUI()
    {
        IsShowingBasicPlanetUI = false;
        JumpToEnd(FadeOutTransition);
    }

    [ReceiveNoti(PlanetNotif.TempHidePlanetBasicUI)]
    public void TempHidePlanetBasicUI() => IsShowingBasicPlanetUI = true;

    [ReceiveNoti(PlanetNotif.TempShowPlanetBasicUI)]
    public void TempShowPlanetBasicUI()
    {
        IsShowingBasicPlanetUI = true;
        if (BackButton is not null) BackButton.Visible = true;
        FadeInTransition?.Play();
    }

    [ReceiveNoti(PlanetNotif.ShowDefaultUI)]
    public void ShowDefaultUI()
    {
        if (uiController is not null) uiController.SelectedIndex = 0;
    }

    [ReceiveNoti(PlanetNotif.EditPlanetName)]
    public void EditoredPlanetName() { }

    public void UpdateNewGlaxyBtn(int index) { }

    /// <summary>
    /// Both fades are stopped first, since one still running would go on changing what the chosen
    /// end state sets.
    /// </summary>
    private void JumpToEnd(Transition? transition)
    {
        FadeInTransition?.Stop();
        FadeOutTransition?.Stop();
        transition?.Play(1, 0, 1, 1);
    }

    // ---- header ----

    public void LoadUserInfo()
    {
        if (userPhoto is null) return;
        var avatar = LocalUserInfoHelper.Instance._loginUserInfo?.avatar;
        // A missing login record, a null avatar and an empty one all lead to the default picture.
        userPhoto.Url = string.IsNullOrEmpty(avatar) ? DefaultAvatarUrl : avatar;
    }

    // Without an account record the placeholders stay; the income is worked out in 64 bits.
    [ReceiveNoti(NotificationStatics.UpdateUserAccountCommand)]
    public void LoadUserAccount()
    {
        if (LocalUserInfoHelper.Instance.userAccountInfo is not { } account) return;
        // The cast comes before the multiplication: a speed of 1,000,000 gives 3,600,000,000, too
        // much for 32 bits, and then 360,000 per hour. Amounts are stored in ten-thousandths, so a
        // goldCoin of 250,000 is shown as 25.
        cutPlanetEarn = (long)account.goldCoinSpeed * 3600 / 10000;
        SetText(userCoin, (account.goldCoin / 10000).ToString(CultureInfo.InvariantCulture));
        SetText(coinSpeed, "+" + cutPlanetEarn.ToString(CultureInfo.InvariantCulture) + "/h");
        SetText(userLevel, account.grade.ToString(CultureInfo.InvariantCulture));
    }

    public void LoadPlanetTime(string time) => SetText(curPlanetTime, time);

    public void UpdateShareBtn()
    {
        if (btnShare is null) return;
        btnShare.Visible = false;
        var user = LocalUserInfoHelper.Instance;
        if ((user.userAccountInfo?.vipState ?? 0) != 0) return;
        // Missing unlock data counts as not shareable and so picks the buying page. The page set
        // on c1 is what OnClickShareBtn reads back to choose its alert.
        var buy = user.unlockInfo is not { canShare: true } || user.GetUserUnlockLevel() == 5;
        if (btnShare.GetController("c1") is { } c1) c1.SelectedIndex = buy ? 1 : 0;
    }

    public void OnClickShareBtn()
    {
        var facade = AppFacade.GetInstance();
        // Only page 1 leads to the pay alert; any other page, or a button without the controller,
        // leads to the share alert.
        if (btnShare?.GetController("c1") is { SelectedIndex: 1 })
        {
            EventLogUtils.Event("wdyz07", logDict);
            facade.SendNotification(PlanetNotif.PopUpPlanetReminder, PayText, PlanetNotif.PayAlert);
        }
        else
        {
            EventLogUtils.Event("wdyz06", logDict);
            facade.SendNotification(PlanetNotif.PopUpPlanetReminder, ShareText, PlanetNotif.ShareAlert);
        }
    }

    public void DataTest()
    {
        var attributes = new Dictionary<string, string> { ["course"] = "1", ["name"] = "planet" };
        EventLogUtils.Event("testCount", attributes);
        EventLogUtils.Event("testClick", attributes);
    }

    // ---- map button ----

    public void RefreshMapBtn()
    {
        if (mapBtn is not GComponent map) return;
        // A missing proxy also ends here, so the code below can use the proxy without another
        // test.
        if (proxy?.GetCurrentPlanet() is null)
        {
            map.Visible = false;
            return;
        }
        map.Visible = true;
        // Page 1 of c1 stands for the locked map. The mark on c2 is set only once the course is
        // unlocked.
        if (!IsCourseUnlocked(PlanetProxy.fourth_CourseId))
        {
            SetPage(map.GetController("c1"), 1);
            return;
        }
        SetPage(map.GetController("c1"), 0);
        SetPage(map.GetController("c2"), proxy.GetMapRed());
    }

    // The map is always the home planet's, whatever body is focused.
    public void OnClickMapBtn()
    {
        var facade = AppFacade.GetInstance();
        var home = proxy?.GetPlanetById(PlanetProxy.earth_Id);
        // The map needs both the fourth course and an existing home planet. If either is missing,
        // a box offers the way to the course that unlocks the home planet.
        if (!IsCourseUnlocked(PlanetProxy.fourth_CourseId) || home is null)
        {
            var box = MessageBox.ShowCustomBox(UIPackageName, CustomBoxComponent);
            if (box.Panel is not { } panel) return;
            // Looked up while the box opens and captured by the button; it is 0 when the home
            // planet has no configuration row.
            var course = proxy?.GetPlanetConfig(PlanetProxy.earth_Id)?.UnlockCourse ?? 0;
            Bind(panel.GetChild("n6"), () =>
            {
                // The box is closed before the jump, so it does not stay open over the course
                // screen.
                box.Cleanup();
                facade.SendNotification(PlanetNotif.JumpCourseSelect, course);
            });
            Bind(panel.GetChild("n7"), box.Cleanup);
            return;
        }
        // Sends the id of the node in the child's tree, not the configuration id used to find it.
        facade.SendNotification(PlanetNotif.StartBuild, home.planetDataID);
    }

    // ---- info panel ----

    public void PlayInfoAni(int Value)
    {
        var t0 = infoPanel?.GetTransition("t0");
        // A request is dropped while the animation runs or when the panel is already in that
        // state, so quick presses cannot put the panel and the HUD page out of step.
        if (t0 is null || t0.Playing || Value == currentAniValue) return;
        currentAniValue = Value;
        var hud = galaxy?.GetController("c1");
        // The animation is stored as the closing one: opening (1) plays it in reverse and switches
        // the HUD at once, closing (0) plays it forward and switches the HUD back only when it
        // ends.
        if (Value != 0)
        {
            t0.PlayReverse();
            SetPage(hud, 1);
        }
        else
            t0.Play(() => SetPage(hud, 0));
    }

    [ReceiveNoti(PlanetNotif.ChangeCurrentPlanet)]
    public void RefreshPlanetInfo()
    {
        // Without a focused planet or its configuration row the panel keeps its previous facts.
        if (proxy?.GetCurrentPlanet()?.planetInfo is not { } row || infoPanel is null) return;
        FillFacts(infoPanel, row);
        SetPage(infoPanel.GetController("c1"), row.EditorAble ? 1 : 0);
        SetPage(infoPanel.GetController("c2"), proxy.GetPlanetIsUnlock(PlanetProxy.fourth_CourseId) ? 0 : 1);
    }

    // Spin under spin and orbit under orbit, on the info panel as on the creation page.
    private static void FillFacts(GComponent holder, planet row)
    {
        // Both holders must name their fields alike; SetVar passes over a name the holder lacks.
        SetVar(holder, "nodeStarType", PlanetProxy.GetPlanetType((int)row.Type, (int)row.Category));
        SetVar(holder, "nodeStarRadius", row.Radius.ToString(CultureInfo.InvariantCulture) + " km");
        SetVar(holder, "nodeStarRotationSpeed", Speed(row.RotationSpeed) + " °/h");
        SetVar(holder, "nodeStarWeight", row.Mass);
        SetVar(holder, "nodeStarObitalSpeed", Speed(row.RevolutionSpeed) + "°/h");
        SetVar(holder, "nodeStarRadiusOfRevolution", row.RevolutionRadius.ToString(CultureInfo.InvariantCulture) + " km");
    }

    /// <summary>
    /// Dividing by a double keeps the fraction: 12500 gives 1.25, where whole-number division would
    /// give 1. The invariant culture keeps the decimal point in every locale.
    /// </summary>
    public static string Speed(int tenThousandths) => (tenThousandths / 10000.0).ToString(CultureInfo.InvariantCulture);

    // ---- back button ----

    public void OnClickGlaxyBackBtn()
    {
        // Back works in two steps: from another body it closes the info panel and returns the
        // focus to the sun, and from the sun it leaves the galaxy. With no sun body, controller or
        // target there is nothing to return to, so it leaves at once.
        var sun = planetManager?.GetPlanetGOByConfigId(PlanetProxy.sun_Id);
        var controller = pController ?? PlanetSystem.Controller;
        if (controller is { curTarget: { } target } && sun is not null && sun && target != sun.transform)
        {
            PlayInfoAni(0);
            controller.SetNewTargetPlanet(sun, false);
            if (proxy?.IsCreateAllPlanets() == false) AnnounceOpenCreatePage();
            return;
        }
        GalaxyExits.LeaveForMainPage();
        EventLogUtils.Event("wdyz02", logDict);
    }

    // ---- create buttons of the galaxy view ----

    [ReceiveNoti(PlanetNotif.HandleCreateBTN_InGalaxy)]
    public void HandleCreateBTN_InGalaxy(object? body)
    {
        // The body is a boxed configuration id; anything else, or an id without a row, leaves the
        // buttons as they are.
        if (body is not int planetConfigId) return;
        var row = proxy?.GetPlanetConfig(planetConfigId);
        if (row is null) return;
        SetText(titleName, row.Name);
        // 3 is a body that can have no satellites, 1 the sun, 2 any other body that can. The sun
        // thus offers planets and a planet such as the home one offers satellites, but only while
        // some are left to create.
        var state = !row.SecondaryPlanetAble ? 3 : row.Id == PlanetProxy.sun_Id ? 1 : 2;
        if (createBtnController is not null) createBtnController.SelectedIndex = state;
        if (state == 2) ShowCreateButton(btnCrearteSatel, proxy!.NotCreateSecondaryPlanetConfigs().Count > 0);
        if (state == 1) ShowCreateButton(btnCrearteStar, proxy!.NotCreatePlanetConfigs().Count > 0);
        RefreshMapBtn();
        if (planetConfigId == PlanetProxy.earth_Id)
            Announce("Tutorial_header_Planet_ClickEarth_Command", infoPanel?.GetChild("n12"), galaxy?.GetChild("Btn_Info"), () => PlayInfoAni(1), OnClickMapBtn);
    }

    /// <summary>
    /// Switches both the button's visibility and its response to presses, so a kind with nothing
    /// left to create disappears.
    /// </summary>
    private static void ShowCreateButton(GObject? button, bool offers)
    {
        if (button is null) return;
        button.Enabled = offers;
        button.Visible = offers;
    }

    // ---- page changes ----

    private static void RequestPage(int type) =>
        AppFacade.GetInstance().SendNotification(PlanetNotif.ShowLoadingUI, new Hashtable { ["targetUIType"] = type });

    /// <summary>
    /// Picks the page switch from the request: 1 opens the planet offers, 2 the satellite offers, 0
    /// returns to the galaxy. A body that is no table, or has no type, counts as -1, and the
    /// loading notification then carries no callback.
    /// </summary>
    [ReceiveNoti(PlanetNotif.ShowLoadingUI)]
    public void ShowLoadingUI(object? body)
    {
        // Cleared first, so a plain return cannot focus a planet left over from an earlier
        // creation.
        newPlanetObject = null;
        var param = body as Hashtable;
        var created = param?["isCreateNewPlanet"] is true;
        var type = param?["targetUIType"] is int t ? t : -1;
        // For example, targetUIType 0 with isCreateNewPlanet true picks the return that focuses
        // the new body, and the same type without the flag picks the plain one.
        Action? callback = type switch
        {
            1 => OnAnimEvent_ChangeUI_Create_Star,
            2 => OnAnimEvent_ChangeUI_Create_Satellate,
            0 when !created => OnAnimEvent_ChangeUI_SolarSystem,
            0 => OnAnimEvent_ChangeUI_SolarSystem_NewPlanet,
            _ => null,
        };
        if (type == 0 && created) newPlanetObject = param?["newPlanetObject"] as Planet_Object;
        AppFacade.GetInstance().SendNotification(LoadingNoti.LoadWaitTime, new LoadingData_WaitTime
        {
            duration = 0.5f, loadingType = E_LoadingType.E_Planet, isAutoRemove = true, callback = callback,
        });
    }

    private void OnAnimEvent_ChangeUI_Create_Star()
    {
        GotoCreatePlanetPage();
        pController?.ChangeToRotateMode();
    }

    private void OnAnimEvent_ChangeUI_Create_Satellate()
    {
        GotoCreateSecondaryPlanetPage();
        pController?.ChangeToRotateMode();
    }

    // The offers faded the HUD out: the galaxy comes back with it.
    private void BringBackHud()
    {
        IsShowingBasicPlanetUI = true;
        FadeInTransition?.Play();
    }

    /// <summary>
    /// Undoes what opening the offers did: page, HUD, camera mode, hidden bodies, create button and
    /// preview.
    /// </summary>
    private void OnAnimEvent_ChangeUI_SolarSystem()
    {
        ShowDefaultUI();
        BringBackHud();
        pController?.BackToNormalMode();
        planetManager?.ShowAllPlanet();
        if (btnCrearteStar is not null) btnCrearteStar.Visible = true;
        if (btnCrearteSatel is not null) btnCrearteSatel.Visible = true;
        DisposePreview();
    }

    /// <summary>
    /// Same return as the plain one, but it leaves the create buttons alone and ends by focusing
    /// the new body. The focus comes after ShowAllPlanet, when the bodies are active again.
    /// </summary>
    public void OnAnimEvent_ChangeUI_SolarSystem_NewPlanet()
    {
        ShowDefaultUI();
        BringBackHud();
        pController?.BackToNormalMode();
        planetManager?.ShowAllPlanet();
        DisposePreview();
        if (newPlanetObject is not null && newPlanetObject) (pController ?? PlanetSystem.Controller)?.SetNewTargetPlanet(newPlanetObject, false);
    }

    private void GotoCreatePlanetPage()
    {
        // Makes the page's back button take the route through the loading screen, not the direct
        // one of the first star.
        isFirstPlanet = false;
        EventLogUtils.Event("wdyz04", logDict);
        showPlanetConfigs = proxy?.NotCreatePlanetConfigs() ?? [];
        // With nothing left to create, the galaxy page stays and only its button goes.
        if (showPlanetConfigs.Count == 0)
        {
            ShowCreateButton(btnCrearteStar, false);
            return;
        }
        OpenOffers(fade: true);
        if (btnCrearteStar is not null) btnCrearteStar.Visible = false;
        // OpenOffers starts at index 0, so this is the offer the child sees. The step announced
        // depends on it: the home planet leads to create when its course is unlocked and to study
        // when not, and other planets to the create button.
        var first = showPlanetConfigs[0];
        if (first.Id != PlanetProxy.earth_Id)
            AnnounceLM("Tutorial_header_LM_Planet_ChoosePlanetCommand", createBtn, false, OnClickCreateBtn);
        else if (IsCourseUnlocked(first.UnlockCourse))
            AnnounceLM("Tutorial_header_LM_Planet_CreateEarthCommand", createBtn, false, OnClickCreateBtn);
        else
            AnnounceLM("Tutorial_header_LM_Planet_IntroduceEarthCommand", studyBtn, false, OnClickStudyBtn);
    }

    private void GotoCreateSecondaryPlanetPage()
    {
        EventLogUtils.Event("wdyz05", logDict);
        showPlanetConfigs = proxy?.NotCreateSecondaryPlanetConfigs() ?? [];
        if (showPlanetConfigs.Count > 0) OpenOffers(fade: true);
        // Hidden in either case: the offers page has just opened, or there are no satellites to
        // offer.
        ShowCreateButton(btnCrearteSatel, false);
    }

    /// <summary>
    /// Expects showPlanetConfigs to be filled already. The dots must exist before
    /// HandleChangePlanet lights one, and the page must be 1 before it asks for a model, because
    /// LoadPreview refuses a model on any other page.
    /// </summary>
    private void OpenOffers(bool fade)
    {
        if (idotList is not null) idotList.NumItems = showPlanetConfigs.Count;
        if (fade)
        {
            planetManager?.HideAllPlanets();
            FadeOutTransition?.Play();
        }
        if (uiController is not null) uiController.SelectedIndex = 1;
        currentIndex = 0;
        HandleChangePlanet(0);
        EventLogUtils.Event("wdyzcj", logDict);
    }

    public void ClickCreateStar()
    {
        if (btnCreateFirstStar is not null) btnCreateFirstStar.Visible = false;
        AppFacade.GetInstance().SendNotification(PlanetNotif.ShowCreateFirstPlanetUI);
    }

    /// <summary>
    /// The first star has one offer, the sun, and opens directly, without the loading screen;
    /// isFirstPlanet makes the back button return the same way. If the sun has no configuration
    /// row, the page opens with an empty list.
    /// </summary>
    [ReceiveNoti(PlanetNotif.ShowCreateFirstPlanetUI)]
    public void ShowCreateFirstPlanetUI()
    {
        if (uiController is not null) uiController.SelectedIndex = 1;
        isFirstPlanet = true;
        showPlanetConfigs = proxy?.GetPlanetConfig(PlanetProxy.sun_Id) is { } star ? [star] : [];
        if (idotList is not null) idotList.NumItems = showPlanetConfigs.Count;
        currentIndex = 0;
        EventLogUtils.Event("wdyzcj", logDict);
        Announce("Tutorial_header_Planet_CreateStar_Command", createBtn, null, OnClickCreateBtn);
        AnnounceLM("Tutorial_header_LM_Planet_CreateStar2_Command", createBtn, false, OnClickCreateBtn);
        if (showPlanetConfigs.Count > 0) HandleChangePlanet(0);
    }

    // ---- offers ----

    public planet? GetCurPlanetInfoInCreatePanel() =>
        currentIndex >= 0 && currentIndex < showPlanetConfigs.Count ? showPlanetConfigs[currentIndex] : null;

    /// <summary>
    /// Moves by num and shows the offer there; 0 shows the current one again. The index wraps at
    /// both ends: with three offers, one step right from 2 gives 3 and becomes 0, one step left
    /// from 0 gives -1 and becomes 2.
    /// </summary>
    private void HandleChangePlanet(int num)
    {
        if (showPlanetConfigs.Count == 0) return;
        currentIndex += num;
        if (currentIndex < 0) currentIndex = showPlanetConfigs.Count - 1;
        if (currentIndex >= showPlanetConfigs.Count) currentIndex = 0;
        // The old dot goes out before the new one is looked up, as the new one may be missing when
        // the list has fewer items than offers.
        SetDot(dot, 0);
        dot = idotList is not null && currentIndex < idotList.NumChildren ? idotList.GetChildAt(currentIndex) as GComponent : null;
        SetDot(dot, 1);
        currentConfig = showPlanetConfigs[currentIndex];
        HandleLoadPlanetConfig(currentConfig);
        PlayAudio(currentConfig.AudioPath);
    }

    private void OnClickLeftBtn()
    {
        // A single offer would only wrap to itself and load its model and voice again.
        if (showPlanetConfigs.Count <= 1) return;
        EventLogUtils.Event("wdyzcj01");
        HandleChangePlanet(-1);
    }

    private void OnClickRightBtn()
    {
        if (showPlanetConfigs.Count <= 1) return;
        EventLogUtils.Event("wdyzcj01");
        UpdateRightAndLeft(false);
        HandleChangePlanet(1);
    }

    /// <summary>
    /// A course id of 0 or less means the offer needs no course. Without a proxy the offer counts
    /// as unlocked, whereas IsCourseUnlocked takes missing course data as locked.
    /// </summary>
    public bool IsOfferUnlocked(planet row) => row.UnlockCourse <= 0 || proxy?.GetPlanetIsUnlock(row.UnlockCourse) != false;

    private void HandleLoadPlanetConfig(planet row)
    {
        if (starSelectRight is null) return;
        if (IsOfferUnlocked(row))
            SetPage(starSelectRight.GetController("isUnlock"), 0);
        else
        {
            SetPage(starSelectRight.GetController("isUnlock"), 1);
            var course = proxy?.GetCourseData(row.UnlockCourse)?.Course;
            // Section and place in it, the place counted from 0 in the data: section 2 with
            // Sortinsection 0 reads "2-1". Without course data the bare course id is shown.
            var label = course is null ? row.UnlockCourse.ToString(CultureInfo.InvariantCulture)
                : course.SectionId.ToString(CultureInfo.InvariantCulture) + "-" + (course.Sortinsection + 1).ToString(CultureInfo.InvariantCulture);
            SetVar(starSelectRight, "n37", label);
        }
        SetText(planetName, row.Name);
        FillFacts(starSelectRight, row);
        // Only asks for the model. The child may have moved on before it arrives, so LoadPreview
        // checks it against the offer then shown.
        AppFacade.GetInstance().SendNotification(PlanetNotif.LoadPrafab, row.PlanetModel, PlanetNotif.GetPlanetPrefab);
    }

    // The offer a preview load was started for; a load that ends after the child moved on is dropped.
    public int PreviewTicket => currentIndex;

    /// <summary>
    /// Takes over the instance: it is either put in the preview or destroyed, and the result tells
    /// which.
    /// </summary>
    public bool LoadPreview(GameObject instance, int offerIndex, string model)
    {
        // The index alone is not enough, since another list of offers can have the same index; the
        // model path tells them apart. The page test drops a model that arrives after the child
        // went back to the galaxy.
        if (offerIndex != currentIndex || currentConfig?.PlanetModel != model || uiController?.SelectedIndex != 1)
        {
            Engine.Object.Destroy(instance);
            return false;
        }
        LoadPrefab(instance);
        return true;
    }

    public void LoadPrefab(GameObject go)
    {
        go.transform.localScale = new Vector3(PreviewScale, PreviewScale, PreviewScale);
        // The diffuse shader depends on scene lights, the unlit one does not. If the unlit shader
        // cannot be found, the material keeps its own.
        foreach (var renderer in go.GetComponentsInChildren<MeshRenderer>())
            if (renderer.material is { } material && material.shader?.name == "Legacy Shaders/Diffuse" && Shader.Find("Unlit/Texture") is { } unlit)
                material.shader = unlit;
        // The previous preview is released before its wrapper is replaced, since no other field
        // here holds it.
        wrapper.Dispose();
        wrapper = new GoWrapper(go);
        planetObj?.SetNativeObject(wrapper);
        // Read after the object is placed in the graph, so x and y keep what the placing gave them
        // and only z is forced.
        var p = go.transform.localPosition;
        go.transform.localPosition = new Vector3(p.x, p.y, 1000);
    }

    public void UpdateLoadingPrefab(GameObject go)
    {
        go.transform.localPosition = new Vector3(0, 60, 0);
        go.transform.localScale = new Vector3(100, 100, 0);
        LoadPrefab(go);
    }

    public void UpdateRightAndLeft(bool state)
    {
        if (rightBtn is not null) rightBtn.Enabled = state;
        if (leftBtn is not null) leftBtn.Enabled = state;
    }

    // One voice source for the screen; a new voice replaces the one playing.
    public void PlayAudio(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        // Made on the first voice, and again if the engine object was destroyed in the meantime.
        if (voice is null || !voice)
        {
            voiceObject = new GameObject("PlanetVoice");
            voice = voiceObject.AddComponent<AudioSource>();
            voice.playOnAwake = false;
        }
        // Read for each voice, so a changed volume setting applies from the next one.
        voice.volume = GRoot.Instance.SoundVolume;
        var source = voice;
        AssetsManager.LoadAsset<AudioClip>(path, clip =>
        {
            // The clip may arrive after OnRemove destroyed the source, so the source is tested
            // again before it is used.
            if (clip is null || !source) return null;
            source.clip = clip;
            source.Play();
            return source.gameObject;
        });
    }

    // ---- create and study ----

    public void OnClickCreateBtn()
    {
        // Presses are ignored while a creation is under way, so a double press does not ask for
        // two planets.
        if (proxy is null || proxy.isCreatingPlanet) return;
        if (GetCurPlanetInfoInCreatePanel() is not { } offer) return;
        if (!IsOfferUnlocked(offer))
        {
            Debug.Log($"PlanetMediator: planet {offer.Id} is still locked; study its course first.");
            return;
        }
        var facade = AppFacade.GetInstance();
        logDict["userType2"] = "1";
        logDict["planet_id"] = offer.Id.ToString(CultureInfo.InvariantCulture);
        EventLogUtils.Event("wdyzn02", logDict);
        // The two ids differ in kind: ParentId is the focused planet's, under which the new one
        // will hang, and PlanetId is the configuration row of the offer.
        facade.SendNotification(PlanetNotif.ClickCreatePlanet, new PlanetInfo { ParentId = proxy.GetCurrentFocusPlanetId(), PlanetId = offer.Id });
        Announce("Tutorial_header_Planet_CreateStarFinish_Command", null, null);
        if (IsCourseUnlocked(SecondCourseId))
            AnnounceOpenCreatePage();
        else
            AnnounceLM("Tutorial_header_LM_Planet_CreateStarFinish_Command", BackButton, false, OnClickGlaxyBackBtn);
    }

    // The course of the offer shown; an offer without one falls back to the focused body's course.
    public void OnClickStudyBtn()
    {
        var offer = GetCurPlanetInfoInCreatePanel();
        // Tries the offer's course, then that of the focused body, then the sun's if no focused
        // body has a row. If none can be found, 0 is sent.
        var course = offer is { UnlockCourse: > 0 } ? offer.UnlockCourse
            : (proxy?.GetCurrentPlanet()?.planetInfo ?? proxy?.GetPlanetConfig(PlanetProxy.sun_Id))?.UnlockCourse ?? 0;
        AppFacade.GetInstance().SendNotification(PlanetNotif.JumpCourseSelect, course);
        logDict["userType2"] = "0";
        logDict["planet_id"] = (offer?.Id ?? 0).ToString(CultureInfo.InvariantCulture);
        EventLogUtils.Event("wdyzn02", logDict);
    }

    private void OnClickPlanetBackBtn()
    {
        // The first-star page was opened without hiding bodies or changing the camera mode, so it
        // is left directly and its button is shown again. Other offers go back through
        // RequestPage(0), which restores both.
        if (isFirstPlanet)
        {
            if (createBtnController is not null) createBtnController.SelectedIndex = 0;
            if (uiController is not null) uiController.SelectedIndex = 0;
            if (btnCreateFirstStar is not null) btnCreateFirstStar.Visible = true;
            FadeInTransition?.Play();
            return;
        }
        EventLogUtils.Event("wdyzcj03");
        RequestPage(0);
    }

    // ---- tutorial announcements ----

    private void AnnounceOpenCreatePage() =>
        AnnounceLM("Tutorial_header_LM_Planet_OpenCreatePlanetPageCommand", btnCrearteStar, true, () => RequestPage(1));

    /// <summary>
    /// Sends a tutorial step with the widgets to press and the actions that stand for the presses,
    /// in the order given. Keys are added only for what exists, so a receiver must expect any of
    /// them but the type to be absent.
    /// </summary>
    private static void Announce(string step, GObject? press, GObject? press1, params Action[] callbacks)
    {
        var body = new Hashtable { ["Tutorial_Planet_type"] = step };
        if (press is not null) body["Tutorial_Planet_clickObject"] = press;
        if (press1 is not null) body["Tutorial_Planet_clickObject_1"] = press1;
        if (callbacks.Length > 0) body["Tutorial_Planet_clickCallback"] = new List<Action>(callbacks);
        AppFacade.GetInstance().SendNotification(TutorialTrack, body);
    }

    /// <summary>
    /// The same for the second track, with its own keys. With fade set it adds the fade-in and the
    /// HUD flag as it stands at sending; a later change of the flag does not reach the table.
    /// </summary>
    private void AnnounceLM(string step, GObject? press, bool fade, params Action[] callbacks)
    {
        var body = new Hashtable { ["Tutorial_LM_Planet_type"] = step };
        if (press is not null) body["Tutorial_LM_Planet_clickObject"] = press;
        if (callbacks.Length > 0) body["Tutorial_LM_Planet_clickCallback"] = new List<Action>(callbacks);
        if (fade)
        {
            body["Tutorial_LM_Planet_FadeInTransition"] = FadeInTransition;
            body["Tutorial_LM_Planet_FadeTransitionUIIsShow"] = IsShowingBasicPlanetUI;
        }
        AppFacade.GetInstance().SendNotification(TutorialTrackLM, body);
    }

    // ---- helpers ----

    private bool IsCourseUnlocked(int courseId) => proxy?.GetCourseData(courseId) is { IsUnlock: true };

    /// <summary>
    /// Clears the graph as well, so it does not go on holding the released wrapper. The field keeps
    /// that wrapper until LoadPrefab puts a new one in.
    /// </summary>
    private void DisposePreview()
    {
        wrapper.Dispose();
        planetObj?.SetNativeObject(null);
    }

    private static void Bind(GObject? button, Action action)
    {
        // Lookups may give null, so this test lets callers bind straight from GetChild.
        if (button is null) return;
        button.OnClick.Set(() => action());
    }

    private static void SetText(GTextField? field, string text)
    {
        if (field is not null) field.Text = text;
    }

    private static void SetVar(GComponent holder, string name, string value)
    {
        if (holder.GetChild(name) is GTextField field)
        {
            // SetVar only stores the value for the text's "variable" slot; FlushVars makes the
            // text show it.
            field.SetVar("variable", value);
            field.FlushVars();
        }
    }

    /// <summary>
    /// A page the controller does not have is ignored and the current one stays: with two pages, 2
    /// changes nothing. Values from data, such as the map's red mark, can therefore be passed in
    /// unchecked.
    /// </summary>
    private static void SetPage(Controller? controller, int page)
    {
        if (controller is not null && page >= 0 && page < controller.PageCount) controller.SelectedIndex = page;
    }

    private static void SetDot(GComponent? item, int page) => SetPage(item?.GetController("button"), page);

    // The child's card heads the galaxy page only: the creation page has its way back where the card
    // stands, and the screens that take the galaxy's place (the map) have their own header.
    private static void ShowHomeCard(Controller page) => ShowHomeCard(page.SelectedIndex == 0);

    private static void ShowHomeCard(bool shown)
    {
        // The card belongs to another mediator and is looked up at each call, so nothing happens
        // while it is not registered.
        if (AppFacade.GetInstance().RetrieveMediator(GalaxyExits.HomeCard) is AppFramework.Lua.LuaMediator { ViewComponent: GComponent card })
            card.Visible = shown;
    }

    public override void OnRemove()
    {
        if (uiController is not null)
        {
            // Unhooked before the teardown, so no page change can show the card again.
            uiController.Changed -= ShowHomeCard;
        }
        // The card is not part of this screen's view and would stay visible without this.
        ShowHomeCard(false);
        wrapper.Dispose();
        // The voice object was created in the scene, outside the screen's view, so it has to be
        // destroyed separately.
        if (voiceObject is not null && voiceObject) Engine.Object.Destroy(voiceObject);
        base.OnRemove();
    }
}
