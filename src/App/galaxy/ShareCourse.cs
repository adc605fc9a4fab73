using System.Collections;
using Engine;
using Mvc;
using Network;

namespace Planet;

// Tells the server of a share that was done (2012) with the level after the record's; the server
// checks it is exactly the next one. Only a counted share has the scripts reload the unlock record.
[ReceiveNoti(PlanetNotif.ShareCourse)]
public class ShareCourse : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        if (LocalUserInfoHelper.Instance.unlockInfo is not { } record)
        {
            Debug.LogWarning("ShareCourse: no unlock record; the share is not reported.");
            yield break;
        }
        if (facade.RetrieveProxy<ServerProxy>() is not { } server)
        {
            Debug.LogError("ShareCourse: no server link for the share.");
            yield break;
        }
        var level = record.unlockLevel + 1;
        var request = server.Request<ShareUnlockLevelReq, ShareUnlockLevelResp>(OpCode.ShareUnlockLevel, new ShareUnlockLevelReq { UnlockLevel = level });
        yield return request;

        Debug.Log("share serverReq.Succeed " + request.Succeed);
        Debug.Log("user share" + (request.Resp?.ToString() ?? "none"));
        if (request.Succeed && request.Resp is { Result: ResultCode.Success, State: true })
            facade.SendNotification(PlanetSystem.LoadUnlockInfo);
        else
            Debug.LogWarning($"ShareCourse: the share to level {level} was not counted (result {request.Resp?.Result.ToString() ?? "none"}).");
        yield return null;
    }
}
