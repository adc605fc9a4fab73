using System.Collections.Concurrent;
using System.Reflection;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace AppFramework.Lua;

// The protobuf message types scripts may name, by the descriptor's full name ("config.Constant",
// a leading '.' allowed) or by the C# full name ("Config.Constant").
public static class LuaProtoTypes
{
    static readonly ConcurrentDictionary<string, MessageDescriptor> byName = new();
    static readonly ConcurrentDictionary<Assembly, bool> registered = new();

    static LuaProtoTypes() => Register(typeof(LuaProtoTypes).Assembly);

    public static void Register(Assembly assembly)
    {
        if (!registered.TryAdd(assembly, true))
            return;
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(IMessage).IsAssignableFrom(type))
                continue;
            if (type.GetProperty("Descriptor", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is not MessageDescriptor descriptor)
                continue;
            byName.TryAdd(descriptor.FullName, descriptor);
            byName.TryAdd(type.FullName!.Replace('+', '.'), descriptor);
        }
    }

    public static MessageDescriptor? Find(string name) =>
        byName.TryGetValue(name.StartsWith('.') ? name[1..] : name, out var descriptor) ? descriptor : null;
}
