using System.Collections.Concurrent;
using System.Reflection;

namespace AppFramework.Lua;

// What scripts may reach of C#: closed unless opened. A type is open when the app marks it
// [LuaOpen] (or marks some of its members: then only those) or LuaSurface lists it under its
// namespace; the never-lists of LuaSurface close host, process, file-path and secret surfaces
// whatever is marked. Arrays and the standard containers are open as far as their elements are.
[NoHotfix]
public sealed class LuaAllowList
{
    static readonly HashSet<Type> SafeGenericContainers =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(KeyValuePair<,>),
        typeof(IList<>), typeof(IDictionary<,>), typeof(IReadOnlyList<>), typeof(IReadOnlyDictionary<,>),
        typeof(IEnumerable<>), typeof(Google.Protobuf.Collections.RepeatedField<>),
    ];

    // Open whole (no member list), open in the named members only, or closed.
    sealed record Rule(bool Open, HashSet<string>? Members);

    static readonly Rule Closed = new(false, null);
    static readonly Rule Whole = new(true, null);

    readonly List<Assembly> assemblies = [];
    readonly HashSet<Type> extraTypes = [];
    readonly ConcurrentDictionary<Type, Rule> rules = new();

    public LuaAllowList(IEnumerable<Assembly> assemblies) => this.assemblies.AddRange(assemblies.Distinct());

    public IReadOnlyList<Assembly> Assemblies => assemblies;

    public void AllowType(Type type)
    {
        extraTypes.Add(type);
        rules.TryRemove(type, out _);
    }

    public bool AllowsType(Type type)
    {
        if (extraTypes.Contains(type))
            return true;
        if (type.IsArray)
            return type.GetArrayRank() == 1 && AllowsElement(type.GetElementType()!);
        if (type.IsGenericType && !type.IsGenericTypeDefinition
            && SafeGenericContainers.Contains(type.GetGenericTypeDefinition()))
            return type.GetGenericArguments().All(AllowsElement);
        return RuleOf(type).Open;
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

    // A member of a type (instance or static access), read or written alike.
    public bool AllowsMember(Type type, object? member)
    {
        if (!AllowsType(type))
            return false;
        // Of an array only its length and its elements; nothing else of System.Array.
        if (type.IsArray)
            return member is long or double or int || member is "Length";
        if (member is not string name)
            return true;
        if (DeniesName(type, name))
            return false;
        return extraTypes.Contains(type) || RuleOf(type).Members is not { } members || members.Contains(name);
    }

    // A name the deny rules close on a type or any of its bases, whatever the member's visibility.
    public bool DeniesName(Type type, string name)
    {
        if (LuaSurface.NeverNames.Contains(name))
            return true;
        for (var declaring = type; declaring is not null; declaring = declaring.BaseType)
            if (LuaSurface.NeverMembers.Contains(FullName(declaring) + "." + name))
                return true;
        return false;
    }

    Rule RuleOf(Type type) => rules.GetOrAdd(type, Decide);

    Rule Decide(Type type)
    {
        if (!type.IsVisible || typeof(Delegate).IsAssignableFrom(type) || !assemblies.Contains(type.Assembly) || Never(type))
            return Closed;
        // A constructed type is open as its definition is, when its type arguments are.
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
            return type.GetGenericArguments().All(AllowsElement) ? RuleOf(type.GetGenericTypeDefinition()) : Closed;
        if (type.IsDefined(typeof(LuaOpenAttribute), inherit: false) || Listed(type))
            return Whole;
        var marked = type.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .Where(m => m.IsDefined(typeof(LuaOpenAttribute), inherit: false)).Select(m => m.Name).ToHashSet();
        return marked.Count > 0 ? new Rule(true, marked) : Closed;
    }

    static bool Never(Type type)
    {
        var ns = type.Namespace ?? "";
        if (LuaSurface.NeverNamespaces.Any(n => ns == n || ns.StartsWith(n + ".", StringComparison.Ordinal)))
            return true;
        for (var t = type; t is not null; t = t.DeclaringType)
            if (LuaSurface.NeverTypes.Contains(FullName(t)))
                return true;
        return false;
    }

    static bool Listed(Type type)
    {
        if (type.IsNested)
            return false;
        return LuaSurface.OpenTypes.TryGetValue(type.Namespace ?? "", out var names)
            && (names.Contains("*") || names.Contains(GenericName(type)));
    }

    static string GenericName(Type type) => type.IsGenericType ? type.Name[..type.Name.IndexOf('`')] : type.Name;

    static string FullName(Type type) => (type.IsGenericType ? type.GetGenericTypeDefinition() : type).FullName ?? type.Name;

    bool AllowsValue(Type type) => type.IsPrimitive || type == typeof(string) || type.IsEnum || AllowsType(type);

    // Elements typed object are checked one by one as they come out, by what they are.
    bool AllowsElement(Type type) => type == typeof(object) || AllowsValue(type);
}
