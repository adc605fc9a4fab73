using Engine;
using Host;

// The one door to the analytics SDK: events with an id, a label, text attributes or a value, and
// the begin and end of pages.
public class EventLogUtils
{
    public static void Event(string eventId) => Analytics.Event(eventId);

    public static void Event(string eventId, string label) => Analytics.Event(eventId, label);

    // An empty table makes a plain event.
    public static void Event(string eventId, Dictionary<string, string> attributes)
    {
        if (attributes.Count == 0) Analytics.Event(eventId);
        else Analytics.Event(eventId, attributes);
    }

    public static void Event(string eventId, Dictionary<string, string> attributes, int value) => Analytics.Event(eventId, attributes, value);

    public static void PageBegin(string pageName) => Analytics.PageBegin(pageName);

    public static void PageEnd(string pageName) => Analytics.PageEnd(pageName);

    // The event with the signed-in user's profile; the profile goes to the SDK only, never to the log.
    public static void EventLogInfo(string eventId, LogInfo info)
    {
        Debug.Log("eventId" + eventId);
        var user = LocalUserInfoHelper.Instance;
        Event(eventId, new Dictionary<string, string>
        {
            ["courseNumber"] = info.courseNumber,
            ["userType"] = user.GetUserType(),
            ["userID"] = user.GetUserID(),
            ["unittype"] = SystemInfo.deviceModel,
            ["gender"] = user.GetUserGender(),
            ["age"] = user.GetUserAge(),
            ["city"] = user.GetUserCity(),
        });
    }
}
