/*
 * Turns text members of component JSON into assignments that are carried out later. Collect
 * appends a Link for each member whose type is a scene object or component, and Resolve looks up
 * the paths among the finished roots and calls each link's setter. The caller owns the list
 * between the two steps and must have collected from all components first, since a path may name
 * an object built after its owner.
 */
using System.Reflection;
using System.Text.Json;

namespace Engine.Core;

// Fields of components that name another scene object of the same file by a path of names: set once the
// whole file is built, before anything is activated.
internal static class ObjectLinks
{
    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>
    /// Set already holds the owner and the member; Type is the member's declared type, by which
    /// Resolve chooses between the object itself and one of its components.
    /// </summary>
    public sealed record Link(Component Owner, string Member, Type Type, string Path, Action<object?> Set);

    // A field or property of a scene object or component type.
    public static Type? LinkType(Type owner, string member, bool properties = true)
    {
        var type = owner.GetField(member, Public) is { IsInitOnly: false } field ? field.FieldType
            : properties && owner.GetProperty(member, Public) is { CanWrite: true } property && property.GetIndexParameters().Length == 0 ? property.PropertyType
            : null;
        return type is not null && (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type)) ? type : null;
    }

    public static void Collect(JsonElement fields, Component owner, List<Link> links)
    {
        if (fields.ValueKind != JsonValueKind.Object) return;
        var type = owner.GetType();
        foreach (var member in fields.EnumerateObject())
        {
            // A null or any other kind that isn't text makes no link, so the member keeps the
            // value it has.
            if (member.Value.ValueKind != JsonValueKind.String || LinkType(type, member.Name) is not { } linkType) continue;
            var name = member.Name;
            // LinkType has just accepted the name, so if there is no such field the property must
            // exist.
            Action<object?> set = type.GetField(name, Public) is { } field
                ? value => field.SetValue(owner, value)
                : value => type.GetProperty(name, Public)!.SetValue(owner, value);
            links.Add(new Link(owner, name, linkType, member.Value.GetString()!, set));
        }
    }

    public static void Resolve(List<Link> links, GameObject[] roots, string source)
    {
        foreach (var link in links)
        {
            var target = Find(roots, link.Path);
            // The path names an object in both cases; for a component member, the component is
            // then fetched from that object.
            object? value = link.Type == typeof(GameObject) ? target : target?.GetComponent(link.Type);
            if (value is null)
            {
                Debug.LogError($"{source}: {link.Owner.GetType().Name}.{link.Member} on {link.Owner.gameObject.name} names '{link.Path}', " +
                    (target is null ? "which is not an object of the file." : $"which has no {link.Type.Name}."));
                continue;
            }
            link.Set(value);
        }
    }

    /// <summary>
    /// The first name picks a root and the rest goes to Transform.Find: "Robot/Arm/Hand" looks for
    /// "Arm/Hand" under "Robot". Roots may share a name: a bare name takes the first, while a
    /// longer path tries the next one if the child isn't found.
    /// </summary>
    private static GameObject? Find(GameObject[] roots, string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.name != rootName) continue;
            if (slash < 0) return root;
            if (root.transform.Find(path[(slash + 1)..]) is { } found) return found.gameObject;
        }
        return null;
    }
}
