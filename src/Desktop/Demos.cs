/*
 * Scans this assembly once, on first use, for classes marked with DemoAttribute, and serves both
 * the list of names and the creation of a demo from that one map.
 */
using System.Reflection;

namespace Desktop;

// The demos of this program, found by their attribute.
public static class Demos
{
    private static readonly Lazy<IReadOnlyDictionary<string, Type>> found = new(Find);

    public static IReadOnlyCollection<string> Names => [.. found.Value.Keys.Order(StringComparer.Ordinal)];

    public static IBoot Create(string name) =>
        found.Value.TryGetValue(name, out var type)
            ? (IBoot)Activator.CreateInstance(type)!
            : throw new ArgumentException($"No demo named {name}.", nameof(name));

    private static IReadOnlyDictionary<string, Type> Find()
    {
        // Ordinal keys make names case-sensitive.
        var demos = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in typeof(Demos).Assembly.GetTypes())
        {
            if (type.GetCustomAttribute<DemoAttribute>() is not { } demo) continue;
            // Checked here so that Create can rely on the cast and the constructor. One unfit
            // class fails the whole scan, and the Lazy rethrows that exception at later uses.
            if (!typeof(IBoot).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
                throw new InvalidOperationException($"Demo {demo.Name} ({type.Name}) must be a concrete IBoot with a parameterless constructor.");
            if (!demos.TryAdd(demo.Name, type))
                throw new InvalidOperationException($"Two demos are named {demo.Name}.");
        }
        return demos;
    }
}
