/*
 * Names the notifications that the commands' ReceiveNoti attributes bind to, under one prefix.
 */
namespace Download;

public class Noti
{
    public const string HEAD = "Download_";
    public const string EnsureAssetFiles = HEAD + "EnsureAssetFiles";
    public const string DownloadAssetFiles = HEAD + "DownloadAssetFiles";
}
