namespace AppFramework.Lua;

public static class EngineObjectExtention
{
    // The engine's null test: none, or an engine object that has been destroyed.
    public static bool IsNull(this object? o) => o is null || (o is Engine.Object engineObject && !Engine.Object.IsAlive(engineObject));
}
