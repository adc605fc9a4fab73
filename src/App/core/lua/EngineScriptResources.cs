using System.Text;

namespace AppFramework.Lua;

// The engine's built-in text resources: "LuaScripts/Foo.lua" is the resource "LuaScripts/Foo".
public sealed class EngineScriptResources : IScriptResources
{
    public byte[]? Load(string path)
    {
        var key = path.EndsWith(".lua", StringComparison.Ordinal) ? path[..^4] : path;
        return Engine.Resources.LoadText(key) is { } text ? Encoding.UTF8.GetBytes(text) : null;
    }
}
