/*
 * Gives one Lua script its own environment table and forwards the scene object's lifecycle calls
 * to functions of fixed names in it. Awake loads and runs the chunk, injects values and looks the
 * functions up; the later callbacks go through Call, which skips functions the script lacks. The
 * path and the injected values must therefore be set before Awake. OnDestroy runs the script's
 * teardown before it releases the references.
 */
using Engine;
using NLua;

namespace AppFramework.Lua;

// Runs a script on a scene object and hands the object's moments to the script's functions.
[LuaOpen]
public class LuaBehaviour : Behaviour
{
    public string scriptPath = "";
    public InjectionSceneNodes[] injectionSceneNodes = [];
    public InjectionStrings[] injectionStrings = [];

    LuaTable? _scriptEnv;
    IDictionary<string, object?>? _injectionDict;
    /// <summary>
    /// These are read once in Awake, so a script that reassigns OnFrame later does not change what
    /// gets called.
    /// </summary>
    NLua.LuaFunction? _luaOnCreate;
    NLua.LuaFunction? _luaOnBegin;
    NLua.LuaFunction? _luaOnActivated;
    NLua.LuaFunction? _luaOnDeactivated;
    NLua.LuaFunction? _luaOnFrame;
    NLua.LuaFunction? _luaOnPhysicsStep;
    NLua.LuaFunction? _luaOnAfterFrame;
    NLua.LuaFunction? _luaOnTeardown;
    NLua.LuaFunction? _luaOnReceiveMessage;

    // The object is switched off while the component is added, so its creation moment always sees
    // the path and the values: inside this call on an active object, at activation otherwise.
    public static LuaBehaviour? AddLuaComponent(GameObject? sceneNode, string scriptPath, IDictionary<string, object?>? injection_dic)
    {
        if (!IsAlive(sceneNode))
            return null;
        var wasActive = sceneNode!.activeSelf;
        if (wasActive)
            sceneNode.SetActive(false);
        var behaviour = sceneNode.AddComponent<LuaBehaviour>();
        behaviour.scriptPath = scriptPath;
        behaviour._injectionDict = injection_dic;
        if (wasActive)
            sceneNode.SetActive(true);
        return behaviour;
    }

    /// <summary>
    /// The table belongs to this behaviour and is released in OnDestroy, so callers should not
    /// release it themselves. It is null when no script was loaded.
    /// </summary>
    public LuaTable? GetLuaScript() => _scriptEnv;

    public void ReceiveMessage(string message) => Call(_luaOnReceiveMessage, message);

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(scriptPath))
        {
            // The function fields stay null after this return, so the later moments do nothing.
            LuaLog.Error($"LuaBehaviour on SceneNode[{name}] does not contains scriptPath");
            return;
        }
        var bytes = LuaFacade.LoadLua(scriptPath);
        if (bytes is { Length: > 0 } && LuaFacade.LuaEnv is { } env)
        {
            _scriptEnv = env.NewTable();
            var meta = env.NewTable();
            // Names missing from the script's table are read from the globals, while its own
            // global assignments land in its table. Two behaviours on the same script thus keep
            // separate top-level variables.
            env.Set(meta, "__index", env.Global);
            env.SetMetaTable(_scriptEnv, meta);
            // This drops only the C# reference; the metatable lives on because the script's table
            // uses it.
            env.Release(meta);
            // The chunk runs before the injections, so its top-level code cannot see them, but its
            // functions can when they are called later. Injected values replace script variables
            // of the same name.
            env.DoChunk(bytes, scriptPath, _scriptEnv);
            foreach (var pair in injectionSceneNodes)
                env.Set(_scriptEnv, pair.name, pair.value);
            foreach (var pair in injectionStrings)
                env.Set(_scriptEnv, pair.name, pair.value);
            foreach (var (key, value) in _injectionDict ?? new Dictionary<string, object?>())
                env.Set(_scriptEnv, key, value);
            // Set last, so no injected pair named "this" can replace it.
            env.Set(_scriptEnv, "this", this);
            _luaOnCreate = env.GetFunction(_scriptEnv, "OnCreate");
            _luaOnBegin = env.GetFunction(_scriptEnv, "OnBegin");
            _luaOnActivated = env.GetFunction(_scriptEnv, "OnActivated");
            _luaOnDeactivated = env.GetFunction(_scriptEnv, "OnDeactivated");
            _luaOnFrame = env.GetFunction(_scriptEnv, "OnFrame");
            _luaOnPhysicsStep = env.GetFunction(_scriptEnv, "OnPhysicsStep");
            _luaOnAfterFrame = env.GetFunction(_scriptEnv, "OnAfterFrame");
            _luaOnTeardown = env.GetFunction(_scriptEnv, "OnTeardown");
            _luaOnReceiveMessage = env.GetFunction(_scriptEnv, "OnReceiveMessage");
        }
        Call(_luaOnCreate);
    }

    protected override void Start() => Call(_luaOnBegin);

    protected override void OnEnable() => Call(_luaOnActivated);

    protected override void OnDisable() => Call(_luaOnDeactivated);

    protected override void Update() => Call(_luaOnFrame);

    protected override void FixedUpdate() => Call(_luaOnPhysicsStep);

    protected override void LateUpdate() => Call(_luaOnAfterFrame);

    protected override void OnDestroy()
    {
        LuaLog.Info($"Destroying {scriptPath}");
        Call(_luaOnTeardown);
        var env = LuaFacade.LuaEnv;
        // Release ignores null, so functions the script never defined need no check.
        foreach (var function in new[] { _luaOnCreate, _luaOnBegin, _luaOnActivated, _luaOnDeactivated, _luaOnFrame,
                     _luaOnPhysicsStep, _luaOnAfterFrame, _luaOnTeardown, _luaOnReceiveMessage })
            env?.Release(function);
        // Cleared so that a message arriving after destruction is dropped instead of calling a
        // released function.
        _luaOnCreate = _luaOnBegin = _luaOnActivated = _luaOnDeactivated = _luaOnFrame = null;
        _luaOnPhysicsStep = _luaOnAfterFrame = _luaOnTeardown = _luaOnReceiveMessage = null;
        env?.Release(_scriptEnv);
        _scriptEnv = null;
    }

    static void Call(NLua.LuaFunction? function, params object?[] args)
    {
        if (function is not null)
            LuaFacade.LuaEnv!.Call(function, args);
    }
}
