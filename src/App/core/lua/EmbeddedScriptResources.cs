using System.Reflection;

namespace AppFramework.Lua;

// Built-in resources embedded in an assembly, each under its resource path as logical name
// (for example "LuaScripts/Common/SetScriptEnvMeta.lua").
public sealed class EmbeddedScriptResources(Assembly assembly) : IScriptResources
{
    public byte[]? Load(string path)
    {
        using var stream = assembly.GetManifestResourceStream(path);
        if (stream is null)
            return null;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
