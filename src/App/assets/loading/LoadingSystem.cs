/*
 * Ties the overlay's four commands to one system through attributes, with no members of its own.
 */
namespace Loading;

[RequireCommand(typeof(Loading_LoadSceneCommand))]
[RequireCommand(typeof(Loading_LoadWaitTimeCommand))]
[RequireCommand(typeof(Loading_RemoveLoadCommand))]
[RequireCommand(typeof(Loading_LoadPlanetBG_Command))]
[AppFramework.Lua.LuaOpen]
public class LoadingSystem : BaseSystem
{
}
