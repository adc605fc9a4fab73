/*
 * Turns the good being placed in the map model into a saved object on the map. The coroutine
 * reserves the footprint with the map manager, loads the prefab, sends the create request and
 * releases the cells when the reply is in. Model and manager are captured at the start and
 * compared with the current ones after the waits, since the visit may have ended meanwhile.
 * Success and failure past the reservation both end in an analytics report.
 */
using System.Collections;
using Engine;
using Mvc;
using Network;

namespace PlanetMap;

// Places the chosen good where the dummy was released. Its cells are held from the start, so a second
// placement on them is refused while this one is on its way; only the server's acceptance (success,
// SUCCESS and the new record) puts the object on the map, and a refusal frees the cells again.
[ReceiveNoti(Noti.PlaceObject)]
public class PlaceObjectCommand : BaseAsyncCommand
{
    public const string AnalyticsEvent = "jzyx02";
    public const string TutorialTrigger = "Tutorial_header_Trigger_PlanetMap_Command";

    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        var model = facade.RetrieveProxy<MapProxy>();
        var manager = MapManager.Current;
        // Without a placing object that has a table row, or without a grid, the command ends
        // before anything is reserved, so there is nothing to release.
        if (model?.PlacingObjectVO is not { Config: { } row } vo || manager?.MapGrid is not { } grid) yield break;
        var footprint = Footprint(grid, vo.Coord, row.Size);
        // A failed reservation leaves without calling ReleaseCells, because the cells belong to
        // whatever holds them already.
        if (!manager.ReserveCells(footprint))
        {
            Debug.Log($"Placing good {vo.ConfigId} at {vo.Coord}: the cells are taken.");
            facade.RetrieveMediator<MapMediator>()?.ShowErrMessage(ErrMsgType.PositionUsed);
            yield break;
        }

        // A missing template makes the callback return null; DelegateGO is then null, obj stays
        // null and no request is sent for a good that cannot be shown.
        var loader = AssetsManager.LoadAsset<ObjectTemplate>(row.Prefab,
            t => t?.Instantiate() is { } go ? AddPlanetObjectToMapCommand.Place(go, Quaternion.identity) : null, true);
        yield return loader;
        PlanetObject? obj = null;
        if (loader.DelegateGO is { } scene)
        {
            obj = new PlanetObject(vo, scene);
            obj.SetCell(grid.GetCell(vo.Coord), true);
        }

        var server = facade.RetrieveProxy<ServerProxy>();
        CreatePlanetGoodNewResp? reply = null;
        if (obj is not null && server is not null)
        {
            // PositionY carries the rotation in degrees, not a height; the cell is given by
            // PositionX and PositionZ alone.
            var request = server.Request<CreatePlanetGoodNewReq, CreatePlanetGoodNewResp>(OpCode.CreatePlanetGoodNew, new CreatePlanetGoodNewReq
            {
                PlanetDataId = model.PlanetID,
                GoodId = vo.ConfigId,
                PositionX = vo.Coord.X,
                PositionZ = vo.Coord.Z,
                Size = vo.StoredSize,
                PositionY = vo.RotationY,
            });
            yield return request;
            if (request is { Succeed: true, Resp: { Result: ResultCode.Success, Info: not null } resp }) reply = resp;
        }
        // Reached on success and failure alike, and on the manager that made the reservation. No
        // yield follows before AddPlanetObj, so no other coroutine can take the cells in between.
        manager.ReleaseCells(footprint);

        var current = facade.RetrieveProxy<MapProxy>();
        var stillHere = ReferenceEquals(current, model) && MapManager.Current == manager;
        // An accepted good also ends here when the map was left or replaced during the wait: its
        // scene object is disposed instead of joining another visit's map.
        if (reply is null || obj is null || !stillHere)
        {
            obj?.Dispose();
            Report("0", -1);
            Debug.Log($"Placing good {vo.ConfigId} at {vo.Coord} failed.");
            yield break;
        }
        // The record gets its server id before it is added, because later turns and removals find
        // the object by that id.
        vo.Id = reply.Info.Id;
        // The server's id is already taken on this map: the record is left out rather than breaking the map.
        if (!model.AddPlanetObj(vo) || !manager.AddPlanetObj(obj))
        {
            // The model may already have accepted the record when the manager refuses the object,
            // so it is withdrawn to keep the two in step.
            model.RemovePlanetObjIfSame(vo);
            obj.Dispose();
            Report("0", vo.Id);
            yield break;
        }
        facade.SendNotification(Noti.PlayAudio, row.Voice);
        // The server took the good's price: the crystals shown follow its figure.
        facade.SendNotification(LocalUserInfoHelper.RefreshAccountNotification);
        Report("1", vo.Id);
        Debug.Log($"Placed good {vo.ConfigId} at {vo.Coord} as {vo.Id}.");
        MapMediator.SendTutorial(new Dictionary<string, object?>
        {
            ["Tutorial_PlanetMap_type"] = "Tutorial_header_PlanetMap_ClickTasks_Command",
            ["Tutorial_PlanetMap_clickObject"] = facade.RetrieveMediator<MapMediator>()?.TasksButton,
            ["Tutorial_PlanetMap_clickCallback"] = new List<Action> { () => facade.RetrieveMediator<MapMediator>()?.ClickTaskBtn() },
        });
    }

    /// <summary>
    /// Lists the cells row by row from the anchor, x running fastest: size 2 at (3, 5) gives (3,
    /// 5), (4, 5), (3, 6), (4, 6). Cells outside the grid stay as null slots, so the length is
    /// always size squared.
    /// </summary>
    public static QuadCell?[] Footprint(QuadGrid grid, QuadCoordinates anchor, int size)
    {
        // A size of zero or less counts as 1, so the anchor slot always exists.
        size = Math.Max(1, size);
        var cells = new QuadCell?[size * size];
        for (var i = 0; i < size; i++)
            for (var j = 0; j < size; j++)
            {
                var x = anchor.X + j;
                var z = anchor.Z + i;
                cells[j + i * size] = x >= 0 && z >= 0 && x < grid.CellCountX && z < grid.CellCountZ ? grid.GetCell(new QuadCoordinates(x, z)) : null;
            }
        return cells;
    }

    private static void Report(string result, int id)
    {
        var user = LocalUserInfoHelper.Instance;
        EventLogUtils.Event(AnalyticsEvent, new Dictionary<string, string>
        {
            ["biuldNumber"] = id.ToString(global::System.Globalization.CultureInfo.InvariantCulture),
            ["gamerectionNumber"] = result,
            ["userType"] = user.GetUserType(),
            ["userID"] = user.GetUserID(),
            ["courseNumber"] = (AppFacade.GetInstance().RetrieveProxy<CSCourseDataSystem.CourseDataProxy>()?.GetCompleteCount() ?? 0).ToString(global::System.Globalization.CultureInfo.InvariantCulture),
        });
    }
}
