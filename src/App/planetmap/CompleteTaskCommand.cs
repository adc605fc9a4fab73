using System.Collections;
using Mvc;
using Network;

namespace PlanetMap;

// Receives a task (3012): complete only once the server answered SUCCESS; otherwise it stays receivable.
[ReceiveNoti(Noti.CompleteTask)]
public class CompleteTaskCommand : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        if (notification.Body is not TaskData task) yield break;
        var facade = AppFacade.GetInstance();
        if (facade.RetrieveProxy<ServerProxy>() is not { } server) yield break;
        var request = server.Request<FinishTaskReq, FinishTaskResp>(OpCode.FinishTask, new FinishTaskReq { TaskId = task.Id });
        yield return request;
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
