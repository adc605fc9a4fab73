using System.Reflection;
using System.Text;
using NLua;
using NLua.Exceptions;

namespace AppFramework.Lua;

// The Lua host: owns the VM, keeps the script sources enciphered in memory, answers the VM's
// module loader and runs the boot scripts.
public class LuaFacade
{
    const string MemoryPrefix = "Assets/LuaScripts/";
    const string MemoryExtension = ".lua.txt";
    static readonly string[] AppAssemblies = ["Engine", "Mvc", "Gui", "Host"];

    static Dictionary<string, byte[]>? _luaScripts;
    static LuaEnv? _luaEnv;

    // Where the script bundle comes from; by default the source folder content/luascripts.
    public static IScriptSource? ScriptSource { get; set; }

    public static IScriptResources Resources { get; set; } = new EngineScriptResources();

    public static LuaEnv? LuaEnv
    {
        get => _luaEnv;
        set => _luaEnv = value;
    }

    internal static int ScriptCount => _luaScripts?.Count ?? 0;

    public static void LoadAllScriptsIntoMemory()
    {
        var scripts = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        _luaScripts = scripts;
        var source = ScriptSource ??= FolderScriptSource.FindContent()
            ?? throw new InvalidOperationException("The script bundle \"assets/luascripts\" cannot be found.");
        foreach (var (assetName, bytes) in source.ReadAll())
        {
            if (bytes.Length == 0)
                continue;
            var name = assetName.ToLowerInvariant();
            if (!scripts.TryAdd(name, RC4.Encrypt(Encoding.UTF8.GetBytes(name), bytes)))
                throw new InvalidOperationException($"Duplicate script asset: {name}");
        }
    }

    public static byte[]? LuaLoader(ref string filePath)
    {
        filePath = filePath.Replace('.', '/');
        var memoryName = (MemoryPrefix + filePath + MemoryExtension).ToLowerInvariant();
        if (_luaScripts is not null && _luaScripts.TryGetValue(memoryName, out var enciphered))
        {
            LuaLog.Info($"Found lua script : {filePath} in memory");
            return RC4.Decrypt(Encoding.UTF8.GetBytes(memoryName), enciphered);
        }
        var resource = NonEmpty(Resources.Load("LuaScripts/" + filePath + ".lua")) ?? NonEmpty(Resources.Load(filePath + ".lua"));
        if (resource is not null)
            return resource;
        LuaLog.Error("Load " + filePath + ".lua.txt failed.Please check the file path.");
        return null;
    }

    public static byte[]? LoadLua(string filePath) => LuaLoader(ref filePath);

    public object?[] ExecuteScript(string scriptPath, LuaTable? scriptEnv) => Run(scriptPath, scriptEnv);

    // Runs a script by path under its path as passed; a script that cannot be found is an error.
    internal static object?[] Run(string scriptPath, LuaTable? scriptEnv, string? chunkName = null)
    {
        var env = _luaEnv ?? throw new InvalidOperationException("The Lua VM is not created yet.");
        var bytes = LoadLua(scriptPath)
            ?? throw new LuaException("Load " + scriptPath.Replace('.', '/') + ".lua.txt failed.Please check the file path.");
        return env.DoChunk(bytes, chunkName ?? scriptPath, scriptEnv);
    }

    // The VM with the sandbox, "pb", "rapidjson" and the script loader; made once per process.
    internal static LuaEnv CreateLuaEnv()
    {
        var env = new LuaEnv(new LuaAllowList(AllowedAssemblies()));
        env.AddBuildin("pb", new PbModule(env).Open);
        env.AddBuildin("rapidjson", new RapidJsonModule().Open);
        env.AddLoader(LuaLoader);
        var invoker = new LuaHotfixInvoker(env);
        HotfixBridge.Invoker = invoker;
        env.RegisterFunction("hotfix", invoker, typeof(LuaHotfixInvoker).GetMethod(nameof(LuaHotfixInvoker.Patch))!);
        return env;
    }

    static IEnumerable<Assembly> AllowedAssemblies()
    {
        var app = typeof(LuaFacade).Assembly;
        yield return app;
        foreach (var reference in app.GetReferencedAssemblies())
            if (AppAssemblies.Contains(reference.Name))
                yield return Assembly.Load(reference);
    }

    static byte[]? NonEmpty(byte[]? bytes) => bytes is { Length: > 0 } ? bytes : null;
}
