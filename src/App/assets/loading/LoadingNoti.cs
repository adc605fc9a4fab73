/*
 * Notification names for the loading overlay's commands, built as constants so that attributes can
 * use them.
 */
namespace Loading;

public class LoadingNoti
{
    public const string HEAD = "Loading_";
    public const string LoadWaitTime = HEAD + "LoadWaitTime";
    public const string LoadScene = HEAD + "LoadScene";
    public const string RemoveLoadingMediator = HEAD + "RemoveLoadingMediator";
    public const string LoadPlanetBG = HEAD + "LoadPlanetBG";
}
