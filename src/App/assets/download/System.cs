namespace Download;

[RequireCommand(typeof(DownloadAssetFilesCommand))]
[RequireCommand(typeof(EnsureAssetFilesCommand))]
[RequireProxy(typeof(Proxy), false)]
public class System : BaseSystem
{
}
