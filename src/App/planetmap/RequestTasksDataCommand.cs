/*
 * Fetches the user's tasks, stores them in the map model and only then sends the button's refresh,
 * so its handler can read the new data.
 */
using System.Collections;
using Mvc;
using Network;

namespace PlanetMap;

// The task list (3011): applied once it came back whole, and the tasks button refreshed.
[ReceiveNoti(Noti.RequestTaskData)]
public class RequestTasksDataCommand : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        var model = facade.RetrieveProxy<MapProxy>();
        var server = facade.RetrieveProxy<ServerProxy>();
        if (model is null || server is null) yield break;
        var request = server.Request<UserTaskListReq, UserTaskListResp>(OpCode.UserTaskList, new UserTaskListReq());
        yield return request;
        // The model may have been replaced during the wait; a reply for an earlier visit is
        // dropped, with neither an error logged nor a refresh sent.
        if (!ReferenceEquals(facade.RetrieveProxy<MapProxy>(), model)) yield break;
        if (request is not { Succeed: true, Resp: { Result: ResultCode.Success } resp })
        {
            Engine.Debug.LogError($"@@@PlanetMap: the task list failed (succeed {request.Succeed}, result {request.Resp?.Result.ToString() ?? "none"}).");
            yield break;
        }
        model.RefreshUserTasksData(resp);
        facade.SendNotification(Noti.RefreshTaskBtn);
    }
}
