using System.Collections;
using Engine;
using Mvc;
using Network;

namespace PlanetMap;

// Turns a placed object a quarter at once and saves the turn; a refused save turns it back. One turn
// of an object travels at a time, so a turn back always undoes its own quarter.
[ReceiveNoti(Noti.RotateObject)]
public class RoateObjectCommand : BaseAsyncCommand
{
    private static readonly HashSet<int> turning = [];

    public override IEnumerator Execute(INotification notification)
    {
        if (notification.Body is not int id || MapManager.Current is not { } manager || manager.GetPlanetObj(id) is not { } obj) yield break;
        if (!turning.Add(id)) yield break;
        try
        {
            var y = manager.RotateObject(id);
            var server = AppFacade.GetInstance().RetrieveProxy<ServerProxy>();
            var ok = false;
            if (server is not null)
            {
                var request = server.Request<UserPlanetGoodPYReq, UserPlanetGoodPYResp>(OpCode.UserPlanetGoodPy, new UserPlanetGoodPYReq { Id = id, PositionY = y });
                yield return request;
                ok = request is { Succeed: true, Resp.Result: ResultCode.Success };
            }
            if (!ok)
            {
                Debug.Log($"Turning object {id} to {y} was refused; it turns back.");
                if (obj.gameObject) obj.SetRotationY(y + 90);
                else obj.PlanetObjectVO.RotationY = (y + 90) % 360;
            }
        }
        finally
        {
            turning.Remove(id);
        }
    }

    public static bool IsTurning(int id) => turning.Contains(id);
}
