/*
 * Hosts the NLua virtual machine and is the way the rest of the code runs chunks, calls functions
 * and reads or writes tables. The constructor installs the sandbox first, since what follows
 * relies on its sealing function. Host objects going in pass through Seal, or through
 * ToScriptValue when they are to become Lua tables and functions; what comes out is plain values
 * or references to be given back with Release. AddBuildin and AddLoader extend require, and
 * ForgetScriptModules makes it load scripts anew.
 */
using System.Text;
using KeraLua;
using NLua;
using NLua.Exceptions;
using LuaState = KeraLua.Lua;
using LuaNativeFunction = KeraLua.LuaFunction;

namespace AppFramework.Lua;

// The one Lua VM of the process. Every entry into it takes SyncRoot: a patched method may be
// called off the main thread, and the VM itself is not thread-safe.
[NoHotfix]
public sealed class LuaEnv
{
    readonly NLua.Lua lua = new();
    /// <summary>
    /// Lua holds only a native pointer to these delegates, which the .NET collector cannot see.
    /// Without this list they could be collected while Lua still calls them.
    /// </summary>
    readonly List<LuaNativeFunction> keepAlive = [];
    readonly HashSet<string> buildins = [];
    readonly NLua.LuaFunction sealAll;
    readonly HashSet<Type> sealedTypes = [];
    /// <summary>
    /// Holds names as scripts passed them to require, not as the loader rewrote them, because
    /// package.loaded is keyed by the former.
    /// </summary>
    readonly HashSet<string> scriptModules = [];
    readonly NLua.LuaFunction wrapCallback;

    public LuaEnv(LuaAllowList allowList)
    {
        AllowList = allowList;
        // Set before any text crosses over, so strings use the same encoding in which DoString
        // turns code into bytes.
        lua.State.Encoding = Encoding.UTF8;
        var guard = new LuaGuard(allowList);
        var setup = lua.LoadString(LuaSandbox.Setup, "LuaSandbox");
        var names = NewTable();
        var i = 1;
        foreach (var assembly in allowList.Assemblies)
            names[i++] = assembly.GetName().Name;
        // RegisterFunction also stores each function under a global name. The names are cleared
        // once the setup chunk has received the functions, so scripts cannot find them there.
        var allowsType = lua.RegisterFunction("__allowsType", guard, typeof(LuaGuard).GetMethod(nameof(LuaGuard.AllowsType)));
        var allowsMember = lua.RegisterFunction("__allowsMember", guard, typeof(LuaGuard).GetMethod(nameof(LuaGuard.AllowsMember)));
        var allowsStatic = lua.RegisterFunction("__allowsStatic", guard, typeof(LuaGuard).GetMethod(nameof(LuaGuard.AllowsStatic)));
        sealAll = (NLua.LuaFunction)setup.Call(allowsType, allowsMember, names, allowsStatic)[0];
        lua["__allowsType"] = null;
        lua["__allowsMember"] = null;
        lua["__allowsStatic"] = null;
        setup.Dispose();
        names.Dispose();
        Global = (LuaTable)lua.DoString("return _G", "LuaEnv")[0];
        OpenPrivateView(new HotfixPrivateView(allowList));

        // The factory receives this object while wrapCallback is still unset, so nothing run from
        // here to the end of the constructor may convert a delegate through ToScriptValue.
        var factory = new LuaRoutine.Factory(this);
        var create = lua.RegisterFunction("__newRoutine", factory, typeof(LuaRoutine.Factory).GetMethod(nameof(LuaRoutine.Factory.Create)));
        lua["__newRoutine"] = null;
        var util = lua.LoadString(LuaRoutine.UtilModule, "util");
        util.Call(create);
        util.Dispose();
        wrapCallback = (NLua.LuaFunction)lua.DoString(WrapCallbackChunk, "callback")[0];
    }

    // A C# callback as a plain Lua function; its arguments reach it packed in one table.
    const string WrapCallbackChunk = """
        local pack = table.pack
        return function(callback) return function(...) return callback:Invoke(pack(...)) end end
        """;

    /// <summary>
    /// A .NET lock can be taken again by the thread that holds it, so a script called from C# may
    /// call back into this class without blocking itself.
    /// </summary>
    public object SyncRoot { get; } = new();

    public LuaAllowList AllowList { get; }

    public LuaTable Global { get; }

    public LuaTable NewTable()
    {
        lock (SyncRoot)
        {
            lua.State.NewTable();
            return (LuaTable)lua.Pop();
        }
    }

    // Runs a chunk with env as its _ENV (null: the global environment) and gives its results.
    // A table of text keys for scripts. C# callbacks in it become Lua functions, lists (and lists
    // inside them) arrays from 1, dictionaries tables of their own.
    public LuaTable NewTable(IEnumerable<KeyValuePair<string, object?>> entries)
    {
        lock (SyncRoot)
        {
            var table = NewTable();
            // Assigning null stores nothing in Lua, so an entry with a null value is simply absent
            // from the table.
            foreach (var (key, value) in entries)
                table[key] = ToScriptValue(value);
            return table;
        }
    }

    public LuaTable NewList(IEnumerable<object?> items)
    {
        lock (SyncRoot)
        {
            var table = NewTable();
            long i = 1;
            foreach (var item in items)
                table[i++] = ToScriptValue(item);
            return table;
        }
    }

    // A script function as a callable of delegate type T.
    public T ToDelegate<T>(NLua.LuaFunction function) where T : Delegate => LuaCallable.Create<T>(this, function);

    /// <summary>
    /// Works by the kind of value and recurses through NewTable and NewList for nested collections.
    /// Callers must hold SyncRoot, as it takes no lock itself.
    /// </summary>
    object? ToScriptValue(object? value)
    {
        switch (value)
        {
            case null or string or LuaBase:
                return value;
            case Delegate callback:
                return (NLua.LuaFunction)wrapCallback.Call(new LuaCallback(callback))[0];
            case System.Collections.IDictionary map:
                // Keys become text, so an entry under the integer 1 is read in Lua as t["1"], not
                // t[1].
                return NewTable(map.Keys.Cast<object>().Select(key => KeyValuePair.Create(key.ToString()!, map[key])));
            // A byte array is excluded here and reaches scripts as one host object, not as a table
            // of numbers.
            case System.Collections.IList list and not byte[]:
                return NewList(list.Cast<object?>());
            default:
                Seal(value);
                return value;
        }
    }

    public object?[] DoChunk(byte[] chunk, string chunkName, LuaTable? env = null)
    {
        lock (SyncRoot)
        {
            var state = lua.State;
            // The stack height is kept so that both the results and a failure can be cut back to
            // it.
            var top = state.GetTop();
            // Mode "t" accepts source text only; a precompiled chunk is refused as a load error.
            if (state.LoadBuffer(chunk, chunkName, "t") != LuaStatus.OK)
                throw ErrorAt(top);
            if (env is not null)
            {
                lua.Push(env);
                // The first upvalue of a loaded chunk is its _ENV. The call pops the table and
                // binds it to the function just below, so it has to happen between loading and
                // running.
                state.SetUpValue(-2, 1);
            }
            // Zero arguments, and -1 asks for all results, however many the chunk returns.
            if (state.PCall(0, -1, 0) != LuaStatus.OK)
                throw ErrorAt(top);
            return PopTo(top);
        }
    }

    public object?[] DoString(string code, string chunkName = "chunk", LuaTable? env = null) =>
        DoChunk(Encoding.UTF8.GetBytes(code), chunkName, env);

    public object?[] Call(NLua.LuaFunction function, params object?[] args)
    {
        lock (SyncRoot)
        {
            // Arguments are sealed but not converted: a list goes in as the host object, where
            // NewList would make a Lua array of it.
            Seal(args);
            return function.Call(args);
        }
    }

    /// <summary>
    /// Walks a dotted path one table at a time. When a step before the last is missing or is not a
    /// table, the result is null, not an error.
    /// </summary>
    public object? Get(LuaTable table, string path)
    {
        lock (SyncRoot)
        {
            object? value = table;
            foreach (var part in path.Split('.'))
            {
                if (value is not LuaTable current)
                    return null;
                value = current[part];
            }
            return value;
        }
    }

    public void Set(LuaTable table, string path, object? value)
    {
        lock (SyncRoot)
        {
            var parts = path.Split('.');
            var current = table;
            // Missing tables on the way are not created. For "a.b.c" with a number at a.b, the
            // error names 'a.b', the part that failed.
            for (var i = 0; i < parts.Length - 1; i++)
                current = current[parts[i]] as LuaTable
                    ?? throw new LuaException($"'{string.Join('.', parts[..(i + 1)])}' is not a table");
            Seal(value);
            current[parts[^1]] = value;
        }
    }

    public NLua.LuaFunction? GetFunction(LuaTable table, string path) => Get(table, path) as NLua.LuaFunction;

    // A Lua array of texts; anything else reads as none.
    public IReadOnlyList<string>? GetStringList(LuaTable table, string path)
    {
        lock (SyncRoot)
        {
            if (Get(table, path) is not LuaTable list)
                return null;
            var result = new List<string>();
            for (long i = 1; list[i] is { } item; i++)
                result.Add(item.ToString()!);
            // Get made this reference for the call, so it is released here.
            list.Dispose();
            return result;
        }
    }

    // The array part of a table (1..n), released afterwards.
    public object?[] ToArray(LuaTable table)
    {
        lock (SyncRoot)
        {
            // Stops at the first nil. The table reference itself stays open;
            // LuaConfigManager.Rows, for one, releases it after the call.
            var result = new List<object?>();
            for (long i = 1; table[i] is { } item; i++)
                result.Add(item);
            return [.. result];
        }
    }

    // A C# method as a global Lua function.
    public void RegisterFunction(string name, object target, System.Reflection.MethodInfo method)
    {
        lock (SyncRoot)
            lua.RegisterFunction(name, target, method);
    }

    public void SetGlobal(string name, object? value)
    {
        lock (SyncRoot)
        {
            Seal(value);
            lua[name] = value;
        }
    }

    public object? GetGlobal(string name)
    {
        lock (SyncRoot)
            return lua[name];
    }

    public void SetMetaTable(LuaTable table, LuaTable? meta)
    {
        lock (SyncRoot)
        {
            lua.Push(table);
            if (meta is null)
                lua.State.PushNil();
            else
                lua.Push(meta);
            // Takes the metatable, or the nil that removes one, off the stack and leaves the
            // table, which the next line pops.
            lua.State.SetMetaTable(-2);
            lua.State.Pop(1);
        }
    }

    public void Release(LuaBase? reference)
    {
        if (reference is null)
            return;
        lock (SyncRoot)
            reference.Dispose();
    }

    /// <summary>
    /// Knows only the names given to AddBuildin, not Lua's standard libraries or modules loaded
    /// from scripts.
    /// </summary>
    public bool HasBuildin(string name)
    {
        lock (SyncRoot)
            return buildins.Contains(name);
    }

    // A module that require(name) opens with a native function; registering a name twice is refused.
    public void AddBuildin(string name, LuaNativeFunction opener)
    {
        lock (SyncRoot)
        {
            if (!buildins.Add(name))
                throw new InvalidOperationException($"Lua module '{name}' is already registered.");
            keepAlive.Add(opener);
            var state = lua.State;
            state.GetGlobal("package");
            state.GetField(-1, "preload");
            state.PushCFunction(opener);
            // Takes the opener off the stack, leaving package and preload for the final pop.
            state.SetField(-2, name);
            state.Pop(2);
        }
    }

    // A module searcher after package.preload: the loader gives the source, the (rewritten) name
    // names the chunk.
    public void AddLoader(LuaModuleLoader loader)
    {
        LuaNativeFunction searcher = pointer =>
        {
            // require may run inside a coroutine, whose stack is not the main one, so the state is
            // taken from the pointer passed in.
            var state = LuaState.FromIntPtr(pointer);
            var name = state.ToString(1, false) ?? "";
            var requested = name;
            byte[]? source;
            try
            {
                source = loader(ref name);
            }
            catch (Exception e)
            {
                // A searcher that returns a string makes require add it to its error and go on to
                // the next searcher. Catching here also keeps a C# exception from crossing native
                // Lua code.
                state.PushString($"\n\tloading '{name}' failed: {e.Message}");
                return 1;
            }
            if (source is null)
            {
                state.PushString($"\n\tno script '{name}'");
                return 1;
            }
            if (state.LoadBuffer(source, name, "t") != LuaStatus.OK)
                return 1;
            scriptModules.Add(requested);
            state.PushString(name);
            // The two results are the loaded chunk and the name that require passes on to it.
            return 2;
        };
        lock (SyncRoot)
        {
            keepAlive.Add(searcher);
            var state = lua.State;
            state.GetGlobal("package");
            state.GetField(-1, "searchers");
            var count = (int)state.RawLen(-1);
            state.PushCFunction(searcher);
            // Appended after the existing searchers, so with four present it becomes the fifth and
            // is asked only when those find nothing.
            state.RawSetInteger(-2, count + 1);
            state.Pop(2);
        }
    }

    // The VM outlives a restart, but the scripts may not: modules required from them are loaded again
    // from the new scripts, never served from the cache of the run before.
    public void ForgetScriptModules()
    {
        lock (SyncRoot)
        {
            var state = lua.State;
            state.GetGlobal("package");
            state.GetField(-1, "loaded");
            // A nil entry in package.loaded makes the next require load the module again. Native
            // modules are not in this set, so they stay loaded.
            foreach (var name in scriptModules)
            {
                state.PushNil();
                state.SetField(-2, name);
            }
            state.Pop(2);
            scriptModules.Clear();
        }
    }

    // Housekeeping: a step of the collector, which also lets go of host objects Lua dropped.
    public void Tick()
    {
        lock (SyncRoot)
        {
            TickCount++;
            lua.State.GarbageCollector(LuaGC.Step, 0);
        }
    }

    public int TickCount { get; private set; }

    // The bridge for native modules: a value of any thread of this VM as a host object.
    internal object? ToObject(LuaState state, int index)
    {
        var main = lua.State;
        // A copy is pushed so that the caller's stack keeps its value. Pop reads the main stack,
        // so a copy made on a coroutine is moved there first. No lock is taken: the caller must
        // already be inside the VM.
        state.PushCopy(index);
        if (state.Handle != main.Handle)
            state.XMove(main, 1);
        return lua.Pop();
    }

    // Host objects handed to scripts get their type's writes guarded before a script can touch
    // them (once per type: the binding layer keeps one metatable per type).
    void Seal(params object?[] values)
    {
        List<object>? fresh = null;
        foreach (var value in values)
        {
            // The Add comes last so that only host objects are recorded, and it returns false for
            // a known type. Given two objects of one new type and the number 5, only the first
            // object goes on to sealAll.
            if (value is null or string or LuaBase || value.GetType().IsPrimitive || !sealedTypes.Add(value.GetType()))
                continue;
            (fresh ??= []).Add(value);
        }
        if (fresh is not null)
            sealAll.Call([.. fresh]);
    }

    void OpenPrivateView(HotfixPrivateView view)
    {
        // The Lua chunk receives the functions by position in this order, with sealAll last, so a
        // change here must be matched there. GetMethod finds each by name alone, so these public
        // methods must not be overloaded.
        var names = new[] { nameof(HotfixPrivateView.Open), nameof(HotfixPrivateView.Kind), nameof(HotfixPrivateView.Get),
            nameof(HotfixPrivateView.Set), nameof(HotfixPrivateView.Call) };
        var functions = new List<object?>();
        foreach (var name in names)
        {
            functions.Add(lua.RegisterFunction("__view" + name, view, typeof(HotfixPrivateView).GetMethod(name)));
            lua["__view" + name] = null;
        }
        functions.Add(sealAll);
        using var chunk = lua.LoadString(LuaSandbox.PrivateView, "hotfix_private");
        chunk.Call([.. functions]);
    }

    LuaException ErrorAt(int top)
    {
        var error = lua.Pop();
        // Popping takes only the error; this drops whatever else the failed step left above the
        // old height.
        lua.State.SetTop(top);
        return error switch
        {
            LuaException e => e,
            Exception e => new LuaScriptException(e, ""),
            _ => new LuaScriptException(error?.ToString() ?? "Unknown Lua error", ""),
        };
    }

    object?[] PopTo(int top)
    {
        var count = lua.State.GetTop() - top;
        var results = new object?[count];
        // Values come off the stack last first, so the array is filled from its end: with top at 2
        // and a height of 5, indexes 2, 1 and 0 are set in turn.
        for (var i = count - 1; i >= 0; i--)
            results[i] = lua.Pop();
        return results;
    }

    sealed class LuaGuard(LuaAllowList allowList)
    {
        public bool AllowsType(string fullName) => allowList.FindType(fullName) is not null;

        public bool AllowsMember(object? target, object? member) => allowList.AllowsMember(target, member);

        /// <summary>
        /// NLua hands a type over as a ProxyType, so the rule is looked up for the type behind it.
        /// Anything else is refused.
        /// </summary>
        public bool AllowsStatic(object? type, object? member) =>
            type is ProxyType proxy && allowList.AllowsMember(proxy.UnderlyingSystemType, member);
    }
}
