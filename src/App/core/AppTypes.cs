using System.Reflection;

// Finds the app's classes by their registry name (see ClassName), so scripts can register
// systems by name. The app's own assembly is always searched; others can be added.
public static class AppTypes
{
    private static readonly List<Assembly> assemblies = [typeof(AppTypes).Assembly];
    private static Dictionary<string, Type>? byName;

    public static void AddAssembly(Assembly assembly)
    {
        if (assemblies.Contains(assembly)) return;
        assemblies.Add(assembly);
        byName = null;
    }

    public static Type? Find(string? name) =>
        string.IsNullOrEmpty(name) ? null : (byName ??= Index()).GetValueOrDefault(name);

    private static Dictionary<string, Type> Index()
    {
        var index = new Dictionary<string, Type>();
        foreach (var type in assemblies.SelectMany(LoadableTypes).Where(t => t.IsClass && !t.IsGenericTypeDefinition))
            index.TryAdd(ClassName.Of(type), type);
        return index;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
