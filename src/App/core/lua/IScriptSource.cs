namespace AppFramework.Lua;

// The script bundle "assets/luascripts": every script asset, its name and its raw bytes, in the
// bundle's order. Asset names are "assets/luascripts/<path>.lua.txt".
public interface IScriptSource
{
    IReadOnlyList<KeyValuePair<string, byte[]>> ReadAll();
}
