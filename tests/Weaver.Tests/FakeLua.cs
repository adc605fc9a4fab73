using AppFramework.Lua;

namespace Weaver.Tests;

// Stands in for the Lua host: a "function" is a C# delegate over the argument list.
public sealed class FakeLua : IHotfixInvoker
{
    public List<object?[]> Calls { get; } = [];

    public bool IsFunction(object value) => value is Func<object?[], object?[]>;

    public object?[] Invoke(object function, object?[] args)
    {
        Calls.Add(args);
        return ((Func<object?[], object?[]>)function)(args);
    }
}
