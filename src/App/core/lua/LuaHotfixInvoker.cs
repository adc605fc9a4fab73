namespace AppFramework.Lua;

// Plugs the VM into the hot-patch hooks: a patch is a Lua function, called under the VM's lock
// (a hooked method may run on any thread). Scripts fill slots with hotfix(typeName, methodName, fn).
[NoHotfix]
internal sealed class LuaHotfixInvoker(LuaEnv env) : IHotfixInvoker
{
    public bool IsFunction(object value) => value is NLua.LuaFunction;

    public object?[] Invoke(object function, object?[] args) => env.Call((NLua.LuaFunction)function, args);

    // Patches every overload of a method of one of the app's types; nil instead of a function
    // empties the slots again.
    public int Patch(string typeName, string methodName, object? function)
    {
        var type = env.AllowList.FindType(typeName)
            ?? throw new ArgumentException($"hotfix: {typeName} is not a type of the app open to scripts ([LuaOpen] or LuaSurface)");
        return HotfixBridge.Patch(type, methodName, function);
    }

    // The base accessor: runs the inherited code of an operation that the object's class (or the
    // nearest class above it that overrides it) overrides, with the same arguments.
    public object? CallBase(object target, string methodName, params object?[] args)
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var entry = HotfixBridge.BaseEntries(type, methodName).FirstOrDefault(m => m.GetParameters().Length == args.Length);
            if (entry is not null)
                return entry.Invoke(target, args);
        }
        throw new ArgumentException($"hotfix_base: {target.GetType().FullName} overrides no {methodName} taking {args.Length} arguments");
    }
}
