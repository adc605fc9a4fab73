/*
 * Answers questions about Cecil type references without changing them: whether a value can be
 * boxed, how C# spells a type, and whether two signatures match across a generic base class.
 * Modifiers such as modreq wrap a type, so most methods strip them first. Key and Substitute take
 * the generic instance through which a base class is reached and use its arguments for the base's
 * type parameters.
 */
using Mono.Cecil;

namespace Weaver;

// Small questions about types in method signatures.
public static class Signatures
{
    public static TypeReference StripModifiers(TypeReference type)
    {
        while (type is IModifierType modified)
            type = modified.ElementType;
        return type;
    }

    public static bool IsVoid(TypeReference type) => StripModifiers(type).MetadataType == MetadataType.Void;

    /// <summary>
    /// A generic parameter is included because it may stand for a value type; box does nothing
    /// harmful when it turns out to be a reference type.
    /// </summary>
    public static bool NeedsBox(TypeReference type) => type.IsValueType || type.IsGenericParameter;

    // Values of these types cannot become objects, so a method using them cannot hand them to a patch.
    public static bool CannotBox(TypeReference type)
    {
        type = StripModifiers(type);
        // One by-ref layer is looked through, since the value behind it can be boxed: ref int
        // gives int and false, while ref Span<int> gives Span<int> and true.
        if (type is ByReferenceType byRef)
            type = StripModifiers(byRef.ElementType);
        if (type is PointerType or FunctionPointerType or ByReferenceType or SentinelType or PinnedType)
            return true;
        if (type.MetadataType == MetadataType.TypedByReference)
            return true;
        // Answering the common types here avoids resolving their definitions.
        if (type.IsPrimitive || type.MetadataType is MetadataType.Void or MetadataType.String or MetadataType.Object)
            return false;
        if (type is GenericParameter parameter)
            return AllowsByRefLike(parameter);
        if (!type.IsValueType)
            return false;
        // The by-ref-like mark sits on the type's definition, so only a remaining value type has
        // to be resolved, and a failed lookup stops the weave.
        var definition = Resolve(type);
        return definition.CustomAttributes.Any(a => a.AttributeType.FullName == "System.Runtime.CompilerServices.IsByRefLikeAttribute");
    }

    public static TypeDefinition Resolve(TypeReference type)
    {
        // List<int> is an instance of List`1, and the definition belongs to the latter.
        var element = type is GenericInstanceType generic ? generic.ElementType : type;
        return element.Resolve()
            ?? throw new WeaveException($"cannot find the type {type.FullName} (from {type.Scope.Name}); is its assembly among the references?");
    }

    // "allows ref struct": such a T may be a by-ref-like type.
    private static bool AllowsByRefLike(GenericParameter parameter) => ((int)parameter.Attributes & 0x0020) != 0;

    // The name as C# writes it in full: "System.Collections.Generic.IEnumerable<System.Int32>".
    public static string CSharpName(TypeReference type)
    {
        type = StripModifiers(type);
        switch (type)
        {
            case GenericInstanceType generic:
                return CSharpName(generic.ElementType) + "<" + string.Join(",", generic.GenericArguments.Select(CSharpName)) + ">";
            case ArrayType array:
                // Rank 1 gives "[]" and rank 2 gives "[,]".
                return CSharpName(array.ElementType) + "[" + new string(',', array.Rank - 1) + "]";
            case GenericParameter parameter:
                return parameter.Name;
        }
        // Metadata names carry the arity: in IEnumerable`1 the tick is at 11, which leaves
        // "IEnumerable".
        var tick = type.Name.IndexOf('`');
        var name = tick < 0 ? type.Name : type.Name[..tick];
        if (type.DeclaringType is not null)
            return CSharpName(type.DeclaringType) + "." + name;
        return type.Namespace.Length == 0 ? name : type.Namespace + "." + name;
    }

    // A signature key that treats a base class's type parameters as the arguments the class passed it.
    public static string Key(TypeReference type, GenericInstanceType? context)
    {
        type = StripModifiers(type);
        // For a base reached as Base<int>, a parameter of type T gives "System.Int32"; with no
        // context it gives "!0". The argument is keyed with a null context because its own type
        // parameters belong to the deriving class, not to the base. Method type parameters go by
        // position, as "!!0", so their names do not matter.
        return type switch
        {
            GenericParameter { Type: GenericParameterType.Type } p when context is not null => Key(context.GenericArguments[p.Position], null),
            GenericParameter { Type: GenericParameterType.Method } p => "!!" + p.Position,
            GenericParameter p => "!" + p.Position,
            ByReferenceType r => Key(r.ElementType, context) + "&",
            PointerType r => Key(r.ElementType, context) + "*",
            ArrayType a => Key(a.ElementType, context) + "[" + a.Rank + "]",
            GenericInstanceType g => g.ElementType.FullName + "<" + string.Join(",", g.GenericArguments.Select(t => Key(t, context))) + ">",
            _ => type.FullName,
        };
    }

    // A base type as seen from a class deriving from the given instance.
    public static TypeReference? Substitute(TypeReference? type, GenericInstanceType? context)
    {
        switch (type)
        {
            case null:
                return null;
            case GenericParameter { Type: GenericParameterType.Type } p when context is not null:
                return context.GenericArguments[p.Position];
            case GenericInstanceType generic:
                // A new instance is built so that the reference stored in the base class's
                // metadata stays unaltered. With B<T> deriving from A<List<T>>, seeing it through
                // B<int> gives A<List<int>>.
                var result = new GenericInstanceType(generic.ElementType);
                foreach (var argument in generic.GenericArguments)
                    result.GenericArguments.Add(Substitute(argument, context));
                return result;
            default:
                return type;
        }
    }
}
