namespace AppFramework.Lua;

// Names of what the weaver adds to a class. The weaver and the patch operation share this file,
// so the two never disagree.
[NoHotfix]
internal static class HotfixNames
{
    public const string BridgeType = "AppFramework.Lua.HotfixBridge";
    public const string NoHotfixAttribute = "AppFramework.Lua.NoHotfixAttribute";
    public const string WovenMarker = "<HotfixWoven>";
    public const string Constructor = ".ctor";
    public const int MaxSlots = 100;

    // Unspeakable in C#, so no hand-written member can collide with them.
    public static string Slot(string methodName, int index) => $"<hotfix>{methodName}#{index}";

    public static string BaseEntry(string methodName) => $"<base>{methodName}";
}
