using System.Collections.Concurrent;

namespace Engine;

// Component classes by name, for scene files and templates.
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> cache = new();

    public static Type? Resolve(string name)
    {
        if (cache.TryGetValue(name, out var known)) return known;
        var found = Find(name);
        if (found is not null) cache[name] = found;
        return found;
    }

    private static Type? Find(string name)
    {
        Type? byShortName = null;
        var ambiguous = false;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) continue;
                if (t.FullName == name) return t;
                if (t.Name != name) continue;
                ambiguous |= byShortName is not null;
                byShortName = t;
            }
        }
        return ambiguous ? null : byShortName;
    }
}
