namespace AppFramework.Lua;

// Opens one of the app's types to scripts (every public member, but for the deny rules of
// LuaSurface), or, on members only, just those members by name. Nothing of the app is open without it.
[NoHotfix]
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface
    | AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field, Inherited = false)]
internal sealed class LuaOpenAttribute : Attribute;
