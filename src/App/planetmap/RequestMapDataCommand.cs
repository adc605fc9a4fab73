using System.Collections;
using Engine;
using Mvc;
using Network;

namespace PlanetMap;

// The map data (2007): the surface, the placed objects, the read marks and the study-plan goods.
// Data that does not come (no reply, a failed request or a refusing result) ends the visit with a
// word to the child instead of an endless cloud or an empty map that autosave would store.
[ReceiveNoti(Noti.RequestData)]
public class RequestMapDataCommand : BaseAsyncCommand
{
    public const int GridCells = 400;
    public const string FailedText = "星球数据没有加载成功，请稍后再来看看吧。";
    public const string FailedTitle = "提示";

    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        var model = facade.RetrieveProxy<MapProxy>();
        var server = facade.RetrieveProxy<ServerProxy>();
        if (model is null) yield break;
        if (server is null)
        {
            Debug.LogError("@@@PlanetMap: no server link for the map data.");
            yield return Fail(model);
            yield break;
        }
        var request = server.Request<UserPlanetGoodsReq, UserPlanetGoodsResp>(OpCode.UserPlanetGoods,
            new UserPlanetGoodsReq { PlanetDataId = model.PlanetID });
        yield return request;
        if (!ReferenceEquals(facade.RetrieveProxy<MapProxy>(), model)) yield break;
        if (!request.Succeed || request.Resp is not { } resp || resp.Result != ResultCode.Success)
        {
            Debug.LogError($"@@@PlanetMap: map data of planet {model.PlanetID} failed (succeed {request.Succeed}, result {request.Resp?.Result.ToString() ?? "none"}).");
            yield return Fail(model);
            yield break;
        }

        model.SetTerrainTypes(resp.Surface.Length > 0 ? resp.Surface.ToByteArray() : new byte[GridCells]);
        foreach (var info in resp.List) model.AddPlanetObj(PlanetObjectVO.ParseFrom(info));
        model.RefreshRed(resp.ReadList);
        if (resp.StudyPlanGoods.Count > 0) model.InitUnlockThrountStudyingPlanData([.. resp.StudyPlanGoods]);
        var firstSky = facade.RetrieveProxy<ConfigProxy>()?.GetAll<Config.Sky>().FirstOrDefault();
        if (firstSky is not null) facade.SendNotification(Noti.RecordRed, firstSky.Id);
    }

    // No terrain will be built for this visit; after the alert the child goes back to the galaxy.
    public static IEnumerator Fail(MapProxy model, string text = FailedText)
    {
        model.MapDataFailed = true;
        yield return AppServices.Current.Alert(text, FailedTitle);
        if (ReferenceEquals(AppFacade.GetInstance().RetrieveProxy<MapProxy>(), model))
            AppFacade.GetInstance().SendNotification(Noti.Exit);
    }
}
