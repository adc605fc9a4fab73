/*
 * Starts and tears down the planet map editor. The attributes name the commands and the proxy it
 * requires, and registration then sends two notifications in order: the course data request, then
 * the initialisation that carries the planet's id. Removal runs the base clean-up, drops the map
 * mediator and empties the task cache.
 */
using Engine;

namespace PlanetMap;

// The planet map editor, registered with the record id of the planet to edit (a boxed int32).
[RequireCommand(typeof(InitCommand))]
[RequireCommand(typeof(RequestMapDataCommand))]
[RequireCommand(typeof(BackCommand))]
[RequireCommand(typeof(ClearMapCommand))]
[RequireCommand(typeof(OpenCourseSelectedCommand))]
[RequireCommand(typeof(OpenCourseSubSystemCommand))]
[RequireCommand(typeof(OpenMainPageCommand))]
[RequireCommand(typeof(InitTerrainCommand))]
[RequireCommand(typeof(SaveTerrainCommand))]
[RequireCommand(typeof(EditTerrainCellCommand))]
[RequireCommand(typeof(SelectTerrainTypeCommand))]
[RequireCommand(typeof(PlayAudioTerrainCommand))]
[RequireCommand(typeof(ScheduleStopTerrainAudioCommand))]
[RequireCommand(typeof(InitPlanetObjectsCommand))]
[RequireCommand(typeof(AddPlanetObjectToMapCommand))]
[RequireCommand(typeof(BeginPlacingObjectCommand))]
[RequireCommand(typeof(EndPlacingObjectCommand))]
[RequireCommand(typeof(PlaceObjectCommand))]
[RequireCommand(typeof(RemoveObjectCommand))]
[RequireCommand(typeof(RoateObjectCommand))]
[RequireCommand(typeof(RequestTasksDataCommand))]
[RequireCommand(typeof(CompleteTaskCommand))]
[RequireCommand(typeof(RecordRedCommand))]
[RequireCommand(typeof(ReplaceSkyCommand))]
[RequireCommand(typeof(GoldRefreshCommand))]
[RequireCommand(typeof(PlayAudioCommand))]
[RequireCommand(typeof(PlayAudioErrMessageCommand))]
[RequireProxy(typeof(MapProxy), false)]
[AppFramework.Lua.LuaOpen]
public class System : BaseSystem
{
    public const string RequireCourseData = "CSCourseSystemrequireCourseData";

    public override void OnRegister(object? param)
    {
        SendNotification(RequireCourseData);
        // A null, a boxed long or a string fails the int pattern, so the id goes out as 0.
        SendNotification(Noti.Init, param is int id ? id : 0);
    }

    public override void OnRemove()
    {
        base.OnRemove();
        RemoveMediator<MapMediator>();
        // The cache is static and outlives this system, so without this the next visit would start
        // with the old planet's tasks.
        TasksManager.Dispose();
    }

    private static void SendNotification(string name, object? body = null) => AppFacade.GetInstance().SendNotification(name, body);
}
