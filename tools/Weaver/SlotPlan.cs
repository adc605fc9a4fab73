/*
 * Turns a class into the list of hooks to weave, empty when HookRules excludes the class. Numbers
 * follow declaration order, so inserting an overload shifts those after it.
 */
using Mono.Cecil;

namespace Weaver;

// Numbers a class's slots: per name, in declaration order from 0.
public static class SlotPlan
{
    public static IReadOnlyList<HookSlot> For(TypeDefinition type)
    {
        if (!HookRules.ClassMayHaveSlots(type))
            return [];
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var slots = new List<HookSlot>();
        foreach (var method in type.Methods.Where(HookRules.MethodHasSlot))
        {
            var name = HookRules.SlotName(method);
            // An unseen name counts as 0, so two methods named Run get 0 and 1, and another name
            // starts again from 0.
            var index = counts.GetValueOrDefault(name);
            if (index >= AppFramework.Lua.HotfixNames.MaxSlots)
                throw new WeaveException($"{type.FullName} has more than {AppFramework.Lua.HotfixNames.MaxSlots} overloads of {name}; the patch operation reaches only the first {AppFramework.Lua.HotfixNames.MaxSlots}.");
            counts[name] = index + 1;
            slots.Add(new HookSlot(method, name, index));
        }
        return slots;
    }
}
