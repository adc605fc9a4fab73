/*
 * Boots the Lua side, feeds it source and lets scripts register mediators, commands, proxies and
 * systems. StartUp fills the static script store, makes or reuses the VM, builds an environment
 * that falls back to the globals, then runs the boot scripts and OnCreate. Source is looked up
 * through LuaLoader, which tries the store first and the script resources second. ShutDown undoes
 * the boot but leaves the static VM in place, so a later StartUp continues with it. The
 * registration methods use the slash form of a script path as the registry name.
 */
using System.Reflection;
using System.Text;
using NLua;
using NLua.Exceptions;

namespace AppFramework.Lua;

// The Lua host: owns the VM, keeps the script sources enciphered in memory, answers the VM's
// module loader and runs the boot scripts.
[LuaOpen]
public class LuaFacade : ILuaHost
{
    /// <summary>
    /// Prefix, slash path and extension, lower-cased together, form a script's key: "UI.Main" is
    /// found as "assets/luascripts/ui/main.lua.txt".
    /// </summary>
    const string MemoryPrefix = "Assets/LuaScripts/";
    const string MemoryExtension = ".lua.txt";
    static readonly string[] AppAssemblies = ["Engine", "Mvc", "Gui", "Host"];

    static Dictionary<string, byte[]>? _luaScripts;
    static LuaEnv? _luaEnv;

    /// <summary>
    /// Held from StartUp until ShutDown calls it; null when the boot script defines no OnTeardown.
    /// </summary>
    NLua.LuaFunction? _onTeardown;
    LuaTable? _scriptEnv;

    /// <summary>
    /// A VM assigned here before StartUp is kept as it is, without the setup done in CreateLuaEnv.
    /// </summary>
    public static LuaEnv? LuaEnv
    {
        get => _luaEnv;
        set => _luaEnv = value;
    }

    internal static int ScriptCount => _luaScripts?.Count ?? 0;

    public static void LoadAllScriptsIntoMemory()
    {
        var scripts = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        // The field is switched before reading, so if ReadAll or a duplicate throws, the store
        // holds what was added so far, not the previous set.
        _luaScripts = scripts;
        var assets = (AppServices.Current.ScriptSource ?? new BundleScriptSource()).ReadAll();
        if (assets.Count == 0)
            LuaLog.Error("The script bundle \"assets/luascripts\" holds no scripts; the scripts cannot start.");
        foreach (var (assetName, bytes) in assets)
        {
            // An empty asset gets no entry, so LuaLoader goes on to the script resources for it.
            if (bytes.Length == 0)
                continue;
            // The lower-cased name is both the key of the entry and the cipher key, so LuaLoader
            // must rebuild exactly this string. Assets whose names differ just in case collide and
            // stop the load.
            var name = assetName.ToLowerInvariant();
            if (!scripts.TryAdd(name, RC4.Encrypt(Encoding.UTF8.GetBytes(name), bytes)))
                throw new InvalidOperationException($"Duplicate script asset: {name}");
        }
    }

    public static byte[]? LuaLoader(ref string filePath)
    {
        // The caller sees the rewritten path: "ui.Main" comes back as "ui/Main". Pass paths
        // without an extension, since its dots would turn into slashes too.
        filePath = filePath.Replace('.', '/');
        var memoryName = (MemoryPrefix + filePath + MemoryExtension).ToLowerInvariant();
        if (_luaScripts is not null && _luaScripts.TryGetValue(memoryName, out var enciphered))
        {
            LuaLog.Info($"Found lua script : {filePath} in memory");
            return RC4.Decrypt(Encoding.UTF8.GetBytes(memoryName), enciphered);
        }
        // Here the path keeps its case, unlike the key above. An empty file counts as missing, so
        // the second place is tried.
        var resource = NonEmpty(AppServices.Current.ScriptResources.Load("LuaScripts/" + filePath + ".lua")) ?? NonEmpty(AppServices.Current.ScriptResources.Load(filePath + ".lua"));
        if (resource is not null)
            return resource;
        LuaLog.Error("Load " + filePath + ".lua.txt failed.Please check the file path.");
        return null;
    }

    /// <summary>
    /// The parameter is passed by value, so the slash rewriting stays local and Run can still name
    /// the chunk by the path as given.
    /// </summary>
    public static byte[]? LoadLua(string filePath) => LuaLoader(ref filePath);

    // Whether the script bundle holds a script of that path; nothing is run or logged.
    public bool HasLuaScript(string scriptPath) =>
        _luaScripts is not null && _luaScripts.ContainsKey((MemoryPrefix + PathOf(scriptPath) + MemoryExtension).ToLowerInvariant());

    public object?[] ExecuteScript(string scriptPath, LuaTable? scriptEnv) => Run(scriptPath, scriptEnv);

    public void StartUp()
    {
        LoadAllScriptsIntoMemory();
        // The VM outlives ShutDown, so a second boot skips CreateLuaEnv and its module and loader
        // registrations.
        var env = _luaEnv ??= CreateLuaEnv();
        // On a fresh VM this script runs before the two globals below are set, so it cannot rely
        // on them.
        ExecuteScript("Protobuf/InitProtobuf", null);
        env.SetGlobal("LuaFacade", this);
        env.SetGlobal("AppFacade", AppFacade.GetInstance());
        // Names the boot scripts assign land in this table, while names it lacks are read from the
        // globals through "__index".
        _scriptEnv = env.NewTable();
        var meta = env.NewTable();
        env.Set(meta, "__index", env.Global);
        env.SetMetaTable(_scriptEnv, meta);
        env.Release(meta);
        env.Set(_scriptEnv, "this", this);
        // Patches go in before the main script and its OnCreate run, so both already meet the
        // patched methods.
        Hotfix();
        Run("LuaFacade", _scriptEnv, "LuaFacade");
        var onCreate = env.GetFunction(_scriptEnv, "OnCreate");
        _onTeardown = env.GetFunction(_scriptEnv, "OnTeardown");
        if (onCreate is not null)
        {
            env.Call(onCreate);
            env.Release(onCreate);
        }
        // Housekeeping ticks start last, so a boot that throws earlier does not start them.
        LuaGCDelegate.Init();
    }

    // A script error on the way still raises, but only after everything is let go.
    public void ShutDown()
    {
        // The nested finally blocks keep the order even when a script throws: patches out, ticks
        // stopped, OnTeardown, then scripts, environment and sources.
        try
        {
            // Without an environment the boot ended before "Hotfix" ran: there is nothing to undo.
            if (_scriptEnv is not null)
                RemoveHotfix();
        }
        finally
        {
            LuaGCDelegate.Dispose();
            try
            {
                if (_onTeardown is { } teardown)
                {
                    // Cleared before the call, so a teardown that throws is not run again by a
                    // second ShutDown.
                    _onTeardown = null;
                    _luaEnv!.Call(teardown);
                    _luaEnv.Release(teardown);
                }
            }
            finally
            {
                // Scripted parts go after OnTeardown, which may still need them.
                LuaScript.DisposeAll();
                _luaEnv?.ForgetScriptModules();
                _luaEnv?.Release(_scriptEnv);
                _scriptEnv = null;
                _luaScripts?.Clear();
            }
        }
    }

    public void Hotfix() => Run("Hotfix", _scriptEnv, "Hotfix");

    public void RemoveHotfix() => Run("RemoveHotfix", _scriptEnv, "Hotfix");

    public void SendNotification(string notificationName, object? body = null, string? type = null) =>
        App.SendNotification(notificationName, body, type);

    /// <summary>
    /// Building the mediator comes before the registry is asked, so a refused duplicate has to be
    /// disposed afterwards.
    /// </summary>
    public void RegisterLuaMediator(string mediatorScript)
    {
        var path = PathOf(mediatorScript);
        LuaLog.Info($"LuaFacade RegisterLuaMediator mediatorScript:{path}.");
        var mediator = new LuaMediator(path);
        App.RegisterMediator(mediator);
        DisposeIfRefused(mediator, App.RetrieveMediator(path));
    }

    /// <summary>
    /// The mediator's own OnRemove lets go of its view and script.
    /// </summary>
    public void RemoveLuaMediator(string mediatorScript)
    {
        var path = PathOf(mediatorScript);
        LuaLog.Info($"LuaFacade RemoveLuaMediator mediatorScript:{path}.");
        App.RemoveMediator(path);
    }

    /// <summary>
    /// The name must belong to a scripted mediator; another kind under it fails the cast. An
    /// unknown name gives null.
    /// </summary>
    public LuaTable? RetrieveLuaMediator(string mediatorScript) =>
        App.RetrieveMediator(PathOf(mediatorScript)) is { } mediator ? ((LuaMediator)mediator).Script : null;

    public bool HasLuaMediator(string mediatorScript) => App.HasMediator(PathOf(mediatorScript));

    /// <summary>
    /// The registry gets a factory, so no command is built here. The path identifies the command
    /// when it is removed, and "Cmd.Start" and "Cmd/Start" count as the same one.
    /// </summary>
    public void RegisterLuaCommand(string notificationName, string commandScript)
    {
        var path = PathOf(commandScript);
        LuaLog.Info($"LuaFacade RegisterLuaCommand notificationName:{notificationName} commandScript:{path}.");
        App.RegisterCommand(notificationName, path, () => new LuaCommand(path));
    }

    public void RemoveLuaCommand(string notificationName, string commandScript)
    {
        var path = PathOf(commandScript);
        LuaLog.Info($"LuaFacade RemoveLuaCommand notificationName:{notificationName} commandScript:{path}.");
        App.RemoveCommand(notificationName, path);
    }

    public bool HasLuaCommand(string notificationName, string commandScript) =>
        App.HasCommand(notificationName, PathOf(commandScript));

    public void RegisterLuaProxy(string proxyScript)
    {
        var path = PathOf(proxyScript);
        LuaLog.Info($"LuaFacade RegisterLuaProxy proxyScript:{path}.");
        // Read before registering, because afterwards the registry may return the new proxy and
        // the older one could not be reached for disposal.
        var displaced = App.RetrieveProxy(path) as LuaScript;
        var proxy = new LuaProxy(path);
        App.RegisterProxy(proxy);
        // The proxy registry keeps the newer of two under one name; the older one is let go now.
        if (displaced is not null && !ReferenceEquals(displaced, App.RetrieveProxy(path)))
            displaced.DisposeScript();
        DisposeIfRefused(proxy, App.RetrieveProxy(path));
    }

    public LuaTable? RetrieveLuaProxy(string proxyScript) =>
        App.RetrieveProxy(PathOf(proxyScript)) is { } proxy ? ((LuaProxy)proxy).Script : null;

    public void RemoveLuaProxy(string proxyScript)
    {
        var path = PathOf(proxyScript);
        LuaLog.Info($"LuaFacade RemoveLuaProxy proxyScript:{path}.");
        App.RemoveProxy(path);
    }

    public bool HasLuaProxy(string proxyScript) => App.HasProxy(PathOf(proxyScript));

    public void RegisterLuaSystem(string systemScript, object? param = null)
    {
        var path = PathOf(systemScript);
        LuaLog.Info($"LuaFacade RegisterLuaSystem systemScript:{path}.");
        var system = new LuaSystem(path);
        App.RegisterSystem(system, param);
        DisposeIfRefused(system, App.RetrieveSystem(path));
    }

    public void RemoveLuaSystem(string systemScript)
    {
        var path = PathOf(systemScript);
        LuaLog.Info($"LuaFacade RegisterLuaSystem RemoveLuaSystem:{path}.");
        App.RemoveSystem(path);
    }

    public bool HasLuaSystem(string systemScript) => App.HasSystem(PathOf(systemScript));

    public LuaTable? RetrieveLuaSystem(string systemScript) =>
        App.RetrieveSystem(PathOf(systemScript)) is { } system ? ((LuaSystem)system).Script : null;

    // A function of a script table (a scripted part's, say) as a typed callable; none when the table
    // holds no function under that name.
    public T? GetLuaFunction<T>(LuaTable? scriptTable, string functionName) where T : Delegate
    {
        var env = _luaEnv ?? throw new InvalidOperationException("The Lua VM is not created yet.");
        if (scriptTable is not null && env.GetFunction(scriptTable, functionName) is { } function)
            return env.ToDelegate<T>(function);
        LuaLog.Warning($"LuaFacade GetLuaFunction: no function {functionName} in the script table.");
        return null;
    }

    // A key-value table to hand to scripts (a notification body, say): UI objects go in as they
    // are, C# callbacks become functions the scripts call, lists become arrays.
    public LuaTable NewKeyValueTable(IEnumerable<KeyValuePair<string, object?>> entries) =>
        (_luaEnv ?? throw new InvalidOperationException("The Lua VM is not created yet.")).NewTable(entries);

    static AppFacade App => AppFacade.GetInstance();

    /// <summary>
    /// Makes both spellings of a path one registry name: "ui.Main" and "ui/Main" give "ui/Main".
    /// Case is kept.
    /// </summary>
    static string PathOf(string script) => script.Replace('.', '/');

    // A registry that kept an earlier part under the name refused this one: let it go now.
    static void DisposeIfRefused(LuaScript actor, object? registered)
    {
        // Compares identity, not name, since both parts share the name. A null registration also
        // counts as refused.
        if (!ReferenceEquals(actor, registered))
            actor.DisposeScript();
    }


    // Runs a script by path under its path as passed; a script that cannot be found is an error.
    internal static object?[] Run(string scriptPath, LuaTable? scriptEnv, string? chunkName = null)
    {
        var env = _luaEnv ?? throw new InvalidOperationException("The Lua VM is not created yet.");
        var bytes = LoadLua(scriptPath)
            ?? throw new LuaException("Load " + scriptPath.Replace('.', '/') + ".lua.txt failed.Please check the file path.");
        // Without a chunk name the path is used undotted or dotted, just as the caller wrote it.
        return env.DoChunk(bytes, chunkName ?? scriptPath, scriptEnv);
    }

    // The VM with the sandbox, "pb", "rapidjson" and the script loader; made once per process.
    internal static LuaEnv CreateLuaEnv()
    {
        var env = new LuaEnv(new LuaAllowList(AllowedAssemblies()));
        env.AddBuildin("pb", new PbModule(env).Open);
        env.AddBuildin("rapidjson", new RapidJsonModule().Open);
        env.AddLoader(LuaLoader);
        // One invoker serves both sides: C# hooks reach Lua through HotfixBridge, and scripts
        // reach Patch and CallBase as "hotfix" and "hotfix_base".
        var invoker = new LuaHotfixInvoker(env);
        HotfixBridge.Invoker = invoker;
        env.RegisterFunction("hotfix", invoker, typeof(LuaHotfixInvoker).GetMethod(nameof(LuaHotfixInvoker.Patch))!);
        env.RegisterFunction("hotfix_base", invoker, typeof(LuaHotfixInvoker).GetMethod(nameof(LuaHotfixInvoker.CallBase))!);
        return env;
    }

    /// <summary>
    /// Yields the app's own assembly and those of its references whose simple name is in
    /// AppAssemblies; a listed name that is not referenced is skipped silently.
    /// </summary>
    static IEnumerable<Assembly> AllowedAssemblies()
    {
        var app = typeof(LuaFacade).Assembly;
        yield return app;
        foreach (var reference in app.GetReferencedAssemblies())
            if (AppAssemblies.Contains(reference.Name))
                yield return Assembly.Load(reference);
    }

    /// <summary>
    /// Turns an empty array into null so that the ?? chain in LuaLoader moves on.
    /// </summary>
    static byte[]? NonEmpty(byte[]? bytes) => bytes is { Length: > 0 } ? bytes : null;
}
