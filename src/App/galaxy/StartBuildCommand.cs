/*
 * Resolves one planet id, from the notification's body or else the proxy's focused planet, and
 * passes it on in one of two notifications. The first event is logged on both paths, the second
 * only on the way to the map.
 */
using System.Globalization;
using Mvc;

namespace Planet;

// The map button: analytics, then into the planet's map, or for an old user whose old map is not
// cleared yet, the scripts' new-map box instead.
[ReceiveNoti(PlanetNotif.StartBuild)]
public class StartBuildCommand : BaseCommand
{
    public const string NewMapBox = "NotiNewMapShowNewMapBoxCommand";
    public const float MapCloseDistance = 150;

    public override void Execute(INotification notification)
    {
        var user = LocalUserInfoHelper.Instance;
        EventLogUtils.Event("wdyz03", new Dictionary<string, string> { ["userType"] = user.GetUserType() });
        var proxy = RetrieveProxy<PlanetProxy>();
        var focus = proxy?.curFocusPlanetId ?? 0;
        // Going through invariant text accepts numbers and numeric strings alike: 7, 7.0 and "7"
        // give 7, while a missing body or "7.5" falls back to focus.
        var id = notification.Body is { } body && int.TryParse(Convert.ToString(body, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)
            ? parsed
            : focus;
        if (!user.IsOldUser() || user.IsClearOldMap())
        {
            var attributes = new Dictionary<string, string> { ["enterType"] = "1" };
            // Also holds when the body gave no id; any other planet keeps enterType "1" and leaves
            // targetDistance alone.
            if (id == focus)
            {
                if (PlanetSystem.Controller is { } controller) controller.targetDistance = MapCloseDistance;
                attributes["enterType"] = "0";
            }
            attributes["userType"] = user.GetUserType();
            attributes["lessonNumber"] = CourseProgress.CompleteCount().ToString(CultureInfo.InvariantCulture);
            EventLogUtils.Event("jzyx", attributes);
            SendNotification(PlanetNotif.ShowPlanetMap, id);
        }
        else
            SendNotification(NewMapBox, id);
    }
}
