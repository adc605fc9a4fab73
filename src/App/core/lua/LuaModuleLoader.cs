namespace AppFramework.Lua;

// Finds a module's source by name; may rewrite the name, which then names the chunk.
public delegate byte[]? LuaModuleLoader(ref string filePath);
