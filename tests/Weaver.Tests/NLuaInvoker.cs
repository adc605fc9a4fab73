using AppFramework.Lua;
using NLua;

namespace Weaver.Tests;

// The shape the app's Lua host plugs in: Lua functions are the functions, calls hold the VM's lock.
public sealed class NLuaInvoker(Lua lua) : IHotfixInvoker
{
    public bool IsFunction(object value) => value is LuaFunction;

    public object?[] Invoke(object function, object?[] args)
    {
        lock (lua)
            return ((LuaFunction)function).Call(args) ?? [];
    }
}
