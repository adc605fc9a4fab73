using System.Reflection;

namespace AppFramework.Lua;

// What scripts may reach of C#: the public types of the app's own assemblies, and members of
// objects of those types. Everything else (the base library, reflection, files, processes) is out.
[NoHotfix]
public sealed class LuaAllowList
{
    static readonly HashSet<string> DeniedMembers = ["GetType", "MemberwiseClone", "Finalize"];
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
        return type.IsVisible && !typeof(Delegate).IsAssignableFrom(type) && assemblies.Contains(type.Assembly);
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

    public bool AllowsMember(object? target, object? member) =>
        target is not null
        && !(member is string name && DeniedMembers.Contains(name))
        && AllowsType(target.GetType());

    bool AllowsValue(Type type) => type.IsPrimitive || type == typeof(string) || type.IsEnum || AllowsType(type);
}
