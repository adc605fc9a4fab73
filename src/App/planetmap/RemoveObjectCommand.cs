/*
 * Asks the server to delete the object whose id is in the notification body and waits for the
 * reply. Acceptance removes it from the map manager and then from the model; either outcome ends
 * in an analytics event and a log line.
 */
using System.Collections;
using Engine;
using Mvc;
using Network;

namespace PlanetMap;

// Removes a placed object once the server has removed it (success and SUCCESS); a refusal keeps it.
[ReceiveNoti(Noti.RemoveObject)]
public class RemoveObjectCommand : BaseAsyncCommand
{
    public const string AnalyticsEvent = "jzyx05";
    public const string DestroySound = MapAudio.mStringAudioDelete;

    public override IEnumerator Execute(INotification notification)
    {
        if (notification.Body is not int id) yield break;
        var facade = AppFacade.GetInstance();
        var server = facade.RetrieveProxy<ServerProxy>();
        // Stays false when there is no server link, so nothing is removed and the result is
        // reported as 0.
        var ok = false;
        if (server is not null)
        {
            var request = server.Request<DelPlanetGoodNewReq, DelPlanetGoodNewResp>(OpCode.DelPlanetGoodNew, new DelPlanetGoodNewReq { Id = id });
            yield return request;
            ok = request is { Succeed: true, Resp.Result: ResultCode.Success };
        }
        if (ok)
        {
            facade.SendNotification(Noti.PlayAudio, DestroySound);
            // Manager and model are looked up only after the wait, and the null checks let the
            // command finish if the map has closed meanwhile.
            MapManager.Current?.RemovePlanetObj(id);
            facade.RetrieveProxy<MapProxy>()?.RemovePlanetObj(id);
            // Part of the price came back on the server.
            facade.SendNotification(LocalUserInfoHelper.RefreshAccountNotification);
        }
        var result = ok ? "1" : "0";
        EventLogUtils.Event(AnalyticsEvent, new Dictionary<string, string>
        {
            ["biuldNumber"] = id.ToString(global::System.Globalization.CultureInfo.InvariantCulture),
            ["gamerectionNumber"] = result,
        });
        Debug.Log($"Removing object {id}: {result}.");
    }
}
