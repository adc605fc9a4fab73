/*
 * Picks event ids for the store and sends them with their attributes to the log and the analytics
 * helper. The footprint read from the local user info chooses the id family: 14, 6 and 2 have
 * their own ids, and other values fall back to general ones or, for start events, to none.
 * Purchase results pass through SendResult, while other callers pick an id and call Send
 * themselves.
 */
using System.Globalization;

namespace Store;

// The store's analytics events: the attributes every event carries and the tutorial-dependent
// result and start events of a purchase.
[AppFramework.Lua.LuaOpen]
public static class StoreEvents
{
    public const int TutorialItem = 101;

    public static string UserType => LocalUserInfoHelper.Instance.GetUserType();

    /// <summary>
    /// Each call makes a new dictionary, so a caller may add its own attributes without changing
    /// another event's.
    /// </summary>
    public static Dictionary<string, string> WithUserType() => new() { ["userType"] = UserType };

    public static Dictionary<string, string> Purchase(int itemId) => new()
    {
        ["userType"] = UserType,
        ["storeType"] = itemId.ToString(CultureInfo.InvariantCulture),
        ["userID"] = LocalUserInfoHelper.Instance.GetUserID(),
    };

    /// <summary>
    /// The id depends on footprint and item, not on the outcome: footprint 14 gives tu1004 for item
    /// 101 and tu1006 for item 102, while footprint 3 gives mmscp102 and mmscp202.
    /// </summary>
    public static string ResultEvent(int footprint, int itemId) => (footprint, itemId == TutorialItem) switch
    {
        (14, true) => "tu1004",
        (14, false) => "tu1006",
        (6, true) => "tu0705",
        (6, false) => "tu0707",
        (2, true) => "tu0506",
        (2, false) => "tu0508",
        (_, true) => "mmscp102",
        _ => "mmscp202",
    };

    /// <summary>
    /// Null for footprints other than 14, 6 and 2, so callers must test the result before sending.
    /// </summary>
    public static string? StartEvent(int footprint, int itemId) => (footprint, itemId == TutorialItem) switch
    {
        (14, true) => "tu1003",
        (14, false) => "tu1005",
        (6, true) => "tu0704",
        (6, false) => "tu0706",
        (2, true) => "tu0505",
        (2, false) => "tu0507",
        _ => null,
    };

    public static string BackEvent(int footprint) => footprint switch
    {
        14 => "tu1007",
        6 => "tu0708",
        2 => "tu0509",
        _ => "mmsc02",
    };

    // The event goes to the analytics SDK and, as every store event, to the log.
    public static void Send(string eventId, Dictionary<string, string>? attributes = null)
    {
        attributes ??= [];
        Engine.Debug.Log("[Event][" + eventId + "]" + string.Concat(attributes.Select(a => "[" + a.Key + ":" + a.Value + "]")));
        EventLogUtils.Event(eventId, attributes);
    }

    public static int Footprint => LocalUserInfoHelper.Instance.GetFootPrintMain();

    public static void SendResult(int itemId, bool paid)
    {
        // Paid and unpaid share one event id; only payStatus tells them apart.
        var attributes = WithUserType();
        attributes["payStatus"] = paid ? "true" : "false";
        Send(ResultEvent(Footprint, itemId), attributes);
    }
}
