using System.Reflection;
using System.Runtime.CompilerServices;

namespace AppFramework.Lua;

// The run-time side of the hot-patch hooks. Woven methods call Invoke and Result when their slot is
// filled; the Lua host plugs in its Invoker and exposes Patch and BaseEntries to scripts.
[NoHotfix]
public static class HotfixBridge
{
    private const BindingFlags SlotFlags = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags EntryFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;

    // Which class each installed function patches, and the classes whose patches are running on
    // this thread (innermost last): a patch may see its own class's non-public members.
    private static readonly ConditionalWeakTable<object, Type> PatchedClass = [];
    [ThreadStatic] private static List<Type>? running;

    public static IHotfixInvoker? Invoker { get; set; }

    public static string ConstructorName => HotfixNames.Constructor;

    // Fills every slot of the name (slot 0 must exist, then 1, 2 ... while they exist, at most 100)
    // with the function; anything that is not a function empties them. Returns how many slots it set.
    public static int Patch(Type type, string methodName, object? function)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(methodName);
        var slots = Slots(type, methodName);
        if (slots.Count == 0)
            throw new ArgumentException($"{type.FullName} has no hot-patch slot for {methodName}.", nameof(methodName));
        var value = function is not null && RequireInvoker().IsFunction(function) ? function : null;
        if (value is not null)
            PatchedClass.AddOrUpdate(value, type);
        foreach (var slot in slots)
            slot.SetValue(null, value);
        return slots.Count;
    }

    // The entries that run the base class's code of an operation the type overrides, one per overload.
    public static MethodInfo[] BaseEntries(Type type, string methodName)
    {
        ArgumentNullException.ThrowIfNull(type);
        var name = HotfixNames.BaseEntry(methodName);
        return type.GetMethods(EntryFlags).Where(m => m.Name == name).ToArray();
    }

    public static object?[] Invoke(object function, object?[] args)
    {
        var invoker = RequireInvoker();
        if (!PatchedClass.TryGetValue(function, out var type))
            return invoker.Invoke(function, args) ?? [];
        var stack = running ??= [];
        stack.Add(type);
        try
        {
            return invoker.Invoke(function, args) ?? [];
        }
        finally
        {
            stack.RemoveAt(stack.Count - 1);
        }
    }

    // The innermost class, among those whose patches are running on this thread, that the object
    // is an instance of; none outside every patch.
    public static Type? RunningPatchOf(object target)
    {
        if (running is not { Count: > 0 } stack)
            return null;
        for (var i = stack.Count - 1; i >= 0; i--)
            if (stack[i].IsInstanceOfType(target))
                return stack[i];
        return null;
    }

    public static bool IsRunningPatchOf(Type type) => running?.Contains(type) == true;

    // A missing result counts as nil.
    public static object? Result(object?[] results, int index, RuntimeTypeHandle type) =>
        HotfixConversion.To(index < results.Length ? results[index] : null, Type.GetTypeFromHandle(type)!);

    private static List<FieldInfo> Slots(Type type, string methodName)
    {
        var slots = new List<FieldInfo>();
        for (var i = 0; i < HotfixNames.MaxSlots; i++)
        {
            var field = type.GetField(HotfixNames.Slot(methodName, i), SlotFlags);
            if (field is null)
                break;
            slots.Add(field);
        }
        return slots;
    }

    private static IHotfixInvoker RequireInvoker() =>
        Invoker ?? throw new InvalidOperationException("No Lua host is plugged into the hot-patch bridge.");
}
