/*
 * Compile-time strings through which the galaxy's senders and receivers find each other: one side
 * passes a name to SendNotification, the other carries the same name in its ReceiveNoti attribute,
 * and neither refers to the other directly. Being const, the names can stand in attributes and in
 * switch cases. ShareAlert and PayAlert are also read as the type of a PopUpPlanetReminder
 * notification, where they choose the title and the action of the box.
 */
namespace Planet;

// The galaxy scene's notification names; the scripts spell them the same way.
[AppFramework.Lua.LuaOpen]
public abstract class PlanetNotif
{
    /// <summary>
    /// Starts each name, so CreatePlanet reads "PlanetNotif_Planet_CreatePlanet". A change here
    /// renames them all, and a script that spells out the old text stops matching.
    /// </summary>
    private const string header = "PlanetNotif_";

    public const string CreatePlanet = header + "Planet_CreatePlanet";
    public const string DeletePlanet = header + "Planet_DeletePlanet";
    public const string UnlockOther = header + "Planet_UnlockOther";
    public const string EditPlanetName = header + "Planet_EditPlanetName";
    public const string UserPlanetList = header + "Planet_UserPlanetList";
    public const string InitPlanetSence = header + "Planet_InitPlanetSence";
    public const string ClickCreatePlanet = header + "Planet_ClickCreatePlanet";
    public const string TogglePlanetBasicUI = header + "Planet_TogglePlanetBasicUI";
    public const string ShowPlanetBasicUI = header + "Planet_ShowPlanetBasicUI";
    public const string HidePlanetBasicUI = header + "Planet_HidePlanetBasicUI";
    public const string HandleCreateBTN_InGalaxy = header + "Planet_HandleCreateBTN_InGalaxy";
    public const string TempShowPlanetBasicUI = header + "Planet_TempShowPlanetBasicUI";
    public const string TempHidePlanetBasicUI = header + "Planet_TempHidePlanetBasicUI";
    public const string ShowLoadingUI = header + "Planet_ShowLoadingUI";
    public const string GetPlanetPrefab = header + "Planet_GetPlanetPrefab";
    public const string LoadPlanetPrefab = header + "Planet_LoadPlanetPrefab";
    public const string LoadOrbitMat = header + "Planet_LoadOrbitMat";
    public const string StartBuild = header + "Planet_StartBuild";
    public const string ShowPlanetUI = header + "Planet_ShowPlanetUI";
    public const string ShowCreateFirstPlanetUI = header + "Planet_ShowCreateFirstPlanetUI";
    public const string ShowDefaultUI = header + "Planet_ShowDefaultUI";
    public const string ClickBackBtn = header + "Planet_ClickBackBtn";
    public const string ShowPlanetMap = header + "Planet_ShowPlanetMap";
    public const string ShareCourse = header + "Planet_ShareCourse";
    public const string PopUpPlanetReminder = header + "Planet_PopUpPlanetReminder";
    /// <summary>
    /// The text ends in "WechatShare", not in the constant's own name; a script has to use the
    /// text.
    /// </summary>
    public const string ShareAlert = header + "Planet_WechatShare";
    public const string PayAlert = header + "Planet_PayAlert";
    public const string LoadPrafab = header + "Planet_LoadPrafab";
    /// <summary>
    /// From here on the names go without the "Planet_" part, which keeps this one
    /// "PlanetNotif_LoadPrafab_Loading".
    /// </summary>
    public const string LoadPrafab_Loading = header + "LoadPrafab_Loading";
    public const string JumpCourseSelect = header + "JumpCourseSelect";
    public const string ChangeCurrentPlanet = header + "ChangeCurrentPlanet";

    /// <summary>
    /// Plain numbers: ShareAlert here is 2 and does not match the string constant of the same name.
    /// </summary>
    public enum ActionType
    {
        PlanetBack = 0,
        GlaxyBack = 1,
        ShareAlert = 2,
        PayAlert = 3,
    }
}
