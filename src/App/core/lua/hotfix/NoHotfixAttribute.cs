namespace AppFramework.Lua;

// Keeps the weaver away from a class and its nested classes (the camera and character-controller
// scripts, and the hot-patch machinery itself).
[NoHotfix]
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
internal sealed class NoHotfixAttribute : Attribute;
