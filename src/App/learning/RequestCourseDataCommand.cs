using System.Collections;
using Engine;
using Mvc;
using Network;

namespace CSCourseDataSystem;

// Asks the server for the child's course list and applies the reply to the course proxy. A run
// that has sent its request outlives the system's removal; no reply changes nothing.
[AppFramework.Lua.LuaOpen]
[ReceiveNoti(CSCourseNoti.requireCourseData)]
public class RequestCourseDataCommand : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        if (AppFacade.GetInstance().RetrieveProxy<ServerProxy>() is not { } server)
        {
            Debug.LogError("RequestCourseDataCommand: no server proxy is registered.");
            yield break;
        }
        var request = server.Request<UserCourseInfoReq, UserCourseInfoResp>(OpCode.CourseCardInfo, new UserCourseInfoReq());
        yield return request;
        if (request.Resp is not { } resp)
            yield break;
        Debug.Log("CSCourseData_CourseInfoResp:" + resp.List);
        AppFacade.GetInstance().RetrieveProxy<CourseDataProxy>()?.RefreshCourseData(resp);
    }
}
