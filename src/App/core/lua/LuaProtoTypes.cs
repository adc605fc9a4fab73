using System.Collections.Concurrent;
using System.Reflection;
using Config;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Network;

namespace AppFramework.Lua;

// The protobuf message types scripts may name, by the descriptor's full name ("config.Constant",
// a leading '.' allowed) or by the C# full name ("Config.Constant").
//
// The app's types are read from its three protocol files, not by scanning the assembly. Building
// those descriptors costs a few hundred milliseconds in a fresh process and only scripts need them
// (encoding and parsing through the generated classes does not), so the table is made on first use;
// WarmUp makes it on a pool thread while the window opens, so the first script rarely waits.
public static class LuaProtoTypes
{
    static readonly ConcurrentDictionary<string, MessageDescriptor> byName = new();
    static readonly ConcurrentDictionary<object, bool> registered = new();
    static readonly Lazy<bool> appTypes = new(RegisterAppTypes, LazyThreadSafetyMode.ExecutionAndPublication);

    // Starts making the table of the app's types in the background; Find waits for it when needed.
    public static Task WarmUp() => appTypes.IsValueCreated ? Task.CompletedTask : Task.Run(() => appTypes.Value);

    static bool RegisterAppTypes()
    {
        // network.proto imports config.proto; the header file stands on its own.
        Register(NetworkReflection.Descriptor);
        Register(ConfigReflection.Descriptor);
        Register(PbHeaderV3Reflection.Descriptor);
        return true;
    }

    // Every message of a protocol file, nested ones too.
    public static void Register(FileDescriptor file)
    {
        if (!registered.TryAdd(file, true))
            return;
        foreach (var message in file.MessageTypes)
            Add(message);
    }

    // Every generated message type of an assembly (other assemblies: the app's own come from Register(FileDescriptor)).
    public static void Register(Assembly assembly)
    {
        if (!registered.TryAdd(assembly, true))
            return;
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(IMessage).IsAssignableFrom(type))
                continue;
            if (type.GetProperty("Descriptor", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is MessageDescriptor descriptor)
                AddName(descriptor, type);
        }
    }

    static void Add(MessageDescriptor message)
    {
        // Map entries have no class of their own and are never named.
        if (message.ClrType is { } type)
            AddName(message, type);
        foreach (var nested in message.NestedTypes)
            Add(nested);
    }

    static void AddName(MessageDescriptor descriptor, Type type)
    {
        byName.TryAdd(descriptor.FullName, descriptor);
        byName.TryAdd(type.FullName!.Replace('+', '.'), descriptor);
    }

    public static MessageDescriptor? Find(string name)
    {
        _ = appTypes.Value;
        return byName.TryGetValue(name.StartsWith('.') ? name[1..] : name, out var descriptor) ? descriptor : null;
    }
}
