using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

// Component classes by name, for scene files and templates.
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> cache = new();

    // The component classes of every assembly seen so far, indexed once per assembly: a scan of all the
    // loaded types for each new name cost a start-up more than a hundred milliseconds.
    private static readonly object gate = new();
    private static readonly HashSet<Assembly> indexed = [];
    private static readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type?> byShortName = new(StringComparer.Ordinal);

    public static Type? Resolve(string name)
    {
        if (cache.TryGetValue(name, out var known)) return known;
        var found = Find(name);
        if (found is not null) cache[name] = found;
        return found;
    }

    // A full name wins; a short name only when one class has it (null marks a name two classes share).
    private static Type? Find(string name)
    {
        lock (gate)
        {
            IndexNewAssemblies();
            if (byFullName.TryGetValue(name, out var full)) return full;
            return byShortName.TryGetValue(name, out var single) ? single : null;
        }
    }

    private static void IndexNewAssemblies()
    {
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!indexed.Add(assembly)) continue;
            // Only an assembly that knows the engine can hold a component.
            if (assembly != engine && !assembly.GetReferencedAssemblies().Any(a => a.Name == engineName)) continue;
            foreach (var t in TypesOf(assembly))
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) continue;
                if (t.FullName is { } fullName) byFullName.TryAdd(fullName, t);
                byShortName[t.Name] = byShortName.TryGetValue(t.Name, out var other) && other != t ? null : t;
            }
        }
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
