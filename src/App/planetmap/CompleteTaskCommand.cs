using System.Collections;
using Mvc;
using Network;

namespace PlanetMap;

// Receives a task (3012): complete only once the server answered SUCCESS; otherwise it stays receivable.
// One claim of a task at a time: a second one while the first is with the server is dropped.
[ReceiveNoti(Noti.CompleteTask)]
public class CompleteTaskCommand : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        if (notification.Body is not TaskData task || task.ClaimInFlight) yield break;
        var facade = AppFacade.GetInstance();
        if (facade.RetrieveProxy<ServerProxy>() is not { } server) yield break;
        var request = server.Request<FinishTaskReq, FinishTaskResp>(OpCode.FinishTask, new FinishTaskReq { TaskId = task.Id });
        task.ClaimInFlight = true;
        yield return request;
        task.ClaimInFlight = false;
        if (request is not { Succeed: true, Resp.Result: ResultCode.Success })
        {
            Engine.Debug.Log($"Receiving task {task.Id} was refused.");
            yield break;
        }
        task.IsComplete = true;
        facade.SendNotification(Noti.CompleteTaskSuccess);
        facade.RetrieveMediator<MapMediator>()?.PlayTaskAniRight(task.GetTaskType());
    }
}
