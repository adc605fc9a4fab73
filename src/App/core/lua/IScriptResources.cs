namespace AppFramework.Lua;

// The app's built-in text resources, the loader's fallback for scripts missing from the bundle.
public interface IScriptResources
{
    byte[]? Load(string path);
}
