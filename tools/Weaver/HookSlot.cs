using Mono.Cecil;

namespace Weaver;

// One method's hook: the slot of the given name and number.
public sealed record HookSlot(MethodDefinition Method, string Name, int Index)
{
    public string FieldName => AppFramework.Lua.HotfixNames.Slot(Name, Index);
}
