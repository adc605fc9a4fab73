using System.Reflection;

namespace AppFramework.Lua;

// What scripts may reach of C#: the public types of the app's own assemblies, and members of
// objects of those types. Everything else (the base library, reflection, files, processes) is out,
// and so are the app's own ways to files by path and the host's own machinery.
[NoHotfix]
public sealed class LuaAllowList
{
    static readonly HashSet<string> DeniedMembers = ["GetType", "MemberwiseClone", "Finalize"];

    static readonly HashSet<string> DeniedTypes =
    [
        "Engine.AtomicFile", "Engine.ContentPaths", "Engine.CredentialStore", "FileUtils",
        "Gui.FolderPackageSource", "Gui.Format.PackageValidator",
        "AppFramework.Lua.LuaEnv", "AppFramework.Lua.LuaAllowList", "AppFramework.Lua.HotfixBridge",
        "AppFramework.Lua.FolderScriptSource", "AppFramework.Lua.EngineScriptResources",
    ];

    // Type full name + "." + member.
    static readonly HashSet<string> DeniedTypeMembers =
    [
        "Engine.Debug.SetLogFile", "Engine.Font.FromFile", "Engine.Resources.RegisterFolder",
        "Engine.SceneManager.RegisterSceneFile", "Engine.ScreenCapture.CaptureScreenshot",
        "Engine.Bundles.AssetBundle.LoadFromFile", "VersionTable.WriteAtomically", "Host.Analytics.Start",
        "AppFramework.Lua.LuaFacade.LuaEnv", "AppFramework.Lua.LuaFacade.ScriptSource",
        "AppFramework.Lua.LuaFacade.Resources",
    ];

    static readonly HashSet<Type> SafeGenericContainers =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(KeyValuePair<,>),
        typeof(IList<>), typeof(IDictionary<,>), typeof(IReadOnlyList<>), typeof(IReadOnlyDictionary<,>),
        typeof(IEnumerable<>),
    ];

    readonly List<Assembly> assemblies = [];
    readonly HashSet<Type> extraTypes = [];

    public LuaAllowList(IEnumerable<Assembly> assemblies) => this.assemblies.AddRange(assemblies.Distinct());

    public IReadOnlyList<Assembly> Assemblies => assemblies;

    public void AllowType(Type type) => extraTypes.Add(type);

    public bool AllowsType(Type type)
    {
        if (extraTypes.Contains(type))
            return true;
        if (type.IsArray)
            return AllowsValue(type.GetElementType()!);
        if (type.IsGenericType && !type.IsGenericTypeDefinition
            && SafeGenericContainers.Contains(type.GetGenericTypeDefinition()))
            return type.GetGenericArguments().All(AllowsValue);
        return type.IsVisible && !typeof(Delegate).IsAssignableFrom(type) && assemblies.Contains(type.Assembly)
            && !DeniedTypes.Contains(type.FullName!);
    }

    // A type name as scripts write it ("AppFramework.Lua.LuaFacade").
    public Type? FindType(string fullName)
    {
        foreach (var assembly in assemblies)
        {
            var type = assembly.GetType(fullName, throwOnError: false);
            if (type is not null && !type.IsGenericTypeDefinition && AllowsType(type))
                return type;
        }
        return null;
    }

    // A member of an object (instance access).
    public bool AllowsMember(object? target, object? member) =>
        target is not null && AllowsMember(target.GetType(), member);

    // A member of a type (instance or static access).
    public bool AllowsMember(Type type, object? member)
    {
        if (!AllowsType(type))
            return false;
        if (member is not string name)
            return true;
        if (DeniedMembers.Contains(name))
            return false;
        for (var declaring = type; declaring is not null; declaring = declaring.BaseType)
            if (DeniedTypeMembers.Contains(declaring.FullName + "." + name))
                return false;
        return true;
    }

    bool AllowsValue(Type type) => type.IsPrimitive || type == typeof(string) || type.IsEnum || AllowsType(type);
}
