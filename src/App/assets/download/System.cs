/*
 * Ties the download commands and the task proxy together through attributes alone.
 */
namespace Download;

[RequireCommand(typeof(DownloadAssetFilesCommand))]
[RequireCommand(typeof(EnsureAssetFilesCommand))]
[RequireProxy(typeof(Proxy), false)]
[AppFramework.Lua.LuaOpen]
public class System : BaseSystem
{
}
