/*
 * Builds a copy of a scene object and, by recursion, of its children. The copy is made inactive,
 * then placed, given its components and children, and switched to the original's active state
 * last, so the tree is complete before it can go live. Component values are copied by reflection,
 * so arrays and lists held in fields are shared with the original.
 */
using System.Reflection;

namespace Engine.Core;

// Copies a live scene object: pose, layer, tag, active flags, children, and each component's public fields and
// settable public properties (references to other objects still point at the originals).
internal static class Cloner
{
    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        var copy = new GameObject(original.name) { layer = original.layer, tag = original.tag, hideFlags = original.hideFlags };
        copy.SetActive(false);
        var source = original.transform;
        if (parent is not null) copy.transform.SetParent(parent, false);
        if (worldPositionStays && parent is not null)
        {
            // Keeps the world position and rotation under the new parent, but the scale is copied
            // as a local value.
            copy.transform.SetPositionAndRotation(source.position, source.rotation);
            copy.transform.localScale = source.localScale;
        }
        else
        {
            copy.transform.localPosition = source.localPosition;
            copy.transform.localRotation = source.localRotation;
            copy.transform.localScale = source.localScale;
        }
        foreach (var c in original.Components)
        {
            if (c is Transform || c.destroyed) continue;
            copy.AddComponent(c.GetType(), target => CopyMembers(c, target));
        }
        // Children keep their local pose, as their parent has already been placed.
        foreach (var child in original.transform.Children.ToArray()) Clone(child.gameObject, copy.transform, false);
        copy.SetActive(original.activeSelf);
        return copy;
    }

    /// <summary>
    /// Stops before Component, so name and tag are not written through the copy. At each class
    /// level the fields are set before the property setters run.
    /// </summary>
    private static void CopyMembers(Component from, Component to)
    {
        for (var type = from.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(Public | BindingFlags.DeclaredOnly))
                if (!field.IsInitOnly) field.SetValue(to, field.GetValue(from));
            foreach (var property in type.GetProperties(Public | BindingFlags.DeclaredOnly))
            {
                if (property is not { CanRead: true, CanWrite: true } || property.GetIndexParameters().Length > 0) continue;
                // The name test skips a property called material on whichever component declares
                // it, not just on MeshRenderer.
                if (property.SetMethod?.IsPublic != true || property.Name == nameof(MeshRenderer.material)) continue;
                property.SetValue(to, property.GetValue(from));
            }
        }
    }
}
