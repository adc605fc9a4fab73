/*
 * Names the messages that tie the map's model, panels and handlers together without direct
 * references. Sender and handler meet only through the string value, so both should use the
 * constant rather than a literal. The body that travels with a name is not typed here: it is an
 * agreement between the two sides, and the compiler does not check it.
 */
namespace PlanetMap;

// The map's notification names: the header followed by the constant's own name.
public class Noti
{
    /// <summary>
    /// The prefix sets these names apart from those of other systems; Init becomes
    /// PlanetMapNoti_Init.
    /// </summary>
    public const string header = "PlanetMapNoti_";

    public const string Init = header + "Init";
    public const string InitTerrain = header + "InitTerrain";
    public const string SaveTerrain = header + "SaveTerrain";
    public const string EditTerrainCell = header + "EditTerrainCell";
    public const string RequestData = header + "RequestData";
    public const string PlaceObject = header + "PlaceObject";
    public const string BeginPlacingObject = header + "BeginPlacingObject";
    public const string EndPlacingObject = header + "EndPlacingObject";
    public const string AddPlanetObjectToMapCommand = header + "AddPlanetObjectToMapCommand";
    public const string InitPlanetObjectsCommand = header + "InitPlanetObjectsCommand";
    public const string Exit = header + "Exit";
    public const string RemoveObject = header + "RemoveObject";
    public const string PlayAudio = header + "PlayAudio";
    public const string PlayAudioTerrain = header + "PlayAudioTerrain";
    public const string ScheduleStopTerrainAudio = header + "ScheduleStopTerrainAudio";
    public const string PlayAudioErrMessage = header + "PlayAudioErrMessage";
    public const string RotateObject = header + "RotateObject";
    public const string RequestTaskData = header + "RequestTaskData";
    /// <summary>
    /// The body is the path of the system to open, as a string.
    /// </summary>
    public const string OpenCourseSubSystem = header + "OpenCourseSubSystem";
    public const string OpenCourseSelected = header + "OpenCourseSelected";
    /// <summary>
    /// The body is the TaskData to claim. The tasks panel sends it only for a claimable task with
    /// no claim in flight.
    /// </summary>
    public const string CompleteTask = header + "CompleteTask";
    public const string ReplaceSky = header + "ReplaceSky";
    public const string RecordRed = header + "RecordRed";
    public const string ClearMap = header + "ClearMap";
    public const string OpenMainPage = header + "OpenMainPage";
    /// <summary>
    /// Sent without a body by the setter of MCurrentPlanetObject after the value is stored, so a
    /// listener reads the new selection from the proxy.
    /// </summary>
    public const string SelectPlanetobject = header + "SelectPlanetobject";
    public const string RefreshGold = header + "RefreshGold";
    public const string ClickObject = header + "ClickObject";
    public const string RefreshTaskBtn = header + "RefreshTaskBtn";
    public const string CompleteTaskSuccess = header + "CompleteTaskSuccess";
    public const string RefreshRed = header + "RefreshRed";
    public const string SynchronizeCoin = header + "SynchronizeCoin";
    public const string SelectTerrainType = header + "SelectTerrainType";
    public const string RefreshList = header + "RefreshList";
}
