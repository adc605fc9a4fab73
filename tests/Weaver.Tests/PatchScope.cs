using AppFramework.Lua;

namespace Weaver.Tests;

// Plugs a fake Lua host in and empties every slot it filled when the test ends.
public sealed class PatchScope : IDisposable
{
    private readonly List<(Type Type, string Name)> patched = [];

    public PatchScope() => HotfixBridge.Invoker = Lua;

    public FakeLua Lua { get; } = new();

    public int Patch(Type type, string name, Func<object?[], object?[]> function)
    {
        patched.Add((type, name));
        return HotfixBridge.Patch(type, name, function);
    }

    public void Dispose()
    {
        foreach (var (type, name) in patched)
            HotfixBridge.Patch(type, name, null);
        HotfixBridge.Invoker = null;
    }
}
