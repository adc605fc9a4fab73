/*
 * Adds non-virtual methods to a type that call the base implementation of what the type overrides.
 * AddTo picks the overrides, FindBase walks up the base classes for the code to call, and Entry
 * writes a method that loads its arguments and calls that code. GenericCopy gives the new method
 * its own copy of the override's type parameters and rewrites types to use them. Generic base
 * classes need their type arguments carried along during the walk, which is what the context
 * values are for.
 */
using AppFramework.Lua;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Weaver;

// For each operation a class overrides, a public entry that runs the base class's code without
// virtual dispatch, so a patched override can still reach the inherited behaviour.
public sealed class BaseCallEntries(RuntimeContract contract)
{
    /// <summary>
    /// Returns the number of entries added; an override whose nearest base method is abstract gets
    /// none, since there is no code to run.
    /// </summary>
    public int AddTo(TypeDefinition type)
    {
        var added = 0;
        // ToList takes a snapshot, because the loop adds to type.Methods while going through it.
        foreach (var method in type.Methods.Where(IsOverride).ToList())
        {
            var target = FindBase(method);
            if (target is null)
                continue;
            type.Methods.Add(Entry(method, target));
            added++;
        }
        return added;
    }

    /// <summary>
    /// A virtual method that does not open a new slot reuses an inherited one, which is what marks
    /// an override here. Methods with explicit override records are left out, as FindBase matches
    /// by name.
    /// </summary>
    private static bool IsOverride(MethodDefinition method) =>
        method is { IsVirtual: true, IsNewSlot: false, IsStatic: false, HasOverrides: false }
        && !method.Name.StartsWith('<');

    private MethodDefinition Entry(MethodDefinition method, MethodReference target)
    {
        // Void is a placeholder: the real return type may mention the method's type parameters,
        // which exist on the entry once GenericCopy has run.
        var entry = new MethodDefinition(HotfixNames.BaseEntry(method.Name), MethodAttributes.Public | MethodAttributes.HideBySig, method.Module.TypeSystem.Void);
        var generics = new GenericCopy(method, entry);
        entry.ReturnType = generics.Map(method.ReturnType);
        foreach (var parameter in method.Parameters)
            entry.Parameters.Add(new ParameterDefinition(parameter.Name, parameter.Attributes, generics.Map(parameter.ParameterType)));
        entry.CustomAttributes.Add(new CustomAttribute(contract.CompilerGenerated));

        var il = entry.Body.GetILProcessor();
        il.Emit(OpCodes.Ldarg_0);
        // In a struct, argument 0 is an address, while the base method belongs to a class and
        // expects an object reference. The value is therefore loaded and boxed, and the base code
        // works on that copy.
        if (method.DeclaringType.IsValueType)
        {
            il.Emit(OpCodes.Ldobj, method.DeclaringType);
            il.Emit(OpCodes.Box, method.DeclaringType);
        }
        foreach (var parameter in entry.Parameters)
            il.Emit(OpCodes.Ldarg, parameter);
        // Call, not Callvirt: virtual dispatch would land in the override again, and a patch
        // calling the entry from there would recurse.
        il.Emit(OpCodes.Call, generics.Instantiate(target));
        il.Emit(OpCodes.Ret);
        return entry;
    }

    // The nearest base class's implementation with the same name and parameters; none when it is abstract.
    private static MethodReference? FindBase(MethodDefinition method)
    {
        var module = method.Module;
        // Keys are compared instead of type references, so that a base parameter can be read with
        // its type arguments filled in. With a class deriving from Base<int>, the override M(int)
        // matches Base<T>.M(T), because context maps T to int.
        var signature = method.Parameters.Select(p => Signatures.Key(p.ParameterType, null)).ToList();
        for (var baseType = method.DeclaringType.BaseType; baseType is not null;)
        {
            var definition = Signatures.Resolve(baseType);
            var context = baseType as GenericInstanceType;
            var match = definition.Methods.FirstOrDefault(m =>
                m.Name == method.Name && m.IsVirtual && !m.IsStatic
                && m.GenericParameters.Count == method.GenericParameters.Count
                && m.Parameters.Select(p => Signatures.Key(p.ParameterType, context)).SequenceEqual(signature));
            // The walk stops at the nearest match even when it is abstract; an implementation
            // further up is not used.
            if (match is not null)
                return match.IsAbstract ? null : Reference(module, match, context);
            // A base type is written in its definition's own type parameters, so they are replaced
            // before the next step. From Mid<int>, where Mid<T> derives from Root<T>, the walk
            // goes on to Root<int>.
            baseType = Signatures.Substitute(definition.BaseType, context);
        }
        throw new WeaveException($"{method.FullName} overrides nothing that the weaver can find in its base classes.");
    }

    /// <summary>
    /// For a generic base class the imported method names the open type, so a new reference is
    /// built on the instantiated one. Its parameter and return types stay in terms of the base's
    /// type parameters, as metadata expects.
    /// </summary>
    private static MethodReference Reference(ModuleDefinition module, MethodDefinition target, GenericInstanceType? context)
    {
        var imported = module.ImportReference(target);
        if (context is null)
            return imported;
        var reference = new MethodReference(imported.Name, imported.ReturnType, module.ImportReference(context))
        {
            HasThis = imported.HasThis,
            ExplicitThis = imported.ExplicitThis,
            CallingConvention = imported.CallingConvention,
        };
        foreach (var parameter in imported.GenericParameters)
            reference.GenericParameters.Add(new GenericParameter(parameter.Name, reference));
        foreach (var parameter in imported.Parameters)
            reference.Parameters.Add(new ParameterDefinition(parameter.ParameterType));
        return reference;
    }

    // An entry of a generic override has the override's type parameters, constraints included.
    private sealed class GenericCopy
    {
        private readonly MethodDefinition entry;

        public GenericCopy(MethodDefinition method, MethodDefinition entry)
        {
            this.entry = entry;
            foreach (var parameter in method.GenericParameters)
                entry.GenericParameters.Add(new GenericParameter(parameter.Name, entry) { Attributes = parameter.Attributes });
            // Constraints wait until all parameters exist, since one may name a later one: in M<T,
            // U> where T : IList<U>, Map needs U at position 1.
            for (var i = 0; i < method.GenericParameters.Count; i++)
            {
                foreach (var constraint in method.GenericParameters[i].Constraints)
                    entry.GenericParameters[i].Constraints.Add(new GenericParameterConstraint(Map(constraint.ConstraintType)));
            }
        }

        /// <summary>
        /// A generic target is called with the entry's own type parameters, so Entry&lt;T&gt; calls
        /// the base M&lt;T&gt;.
        /// </summary>
        public MethodReference Instantiate(MethodReference target)
        {
            if (!entry.HasGenericParameters)
                return target;
            var instance = new GenericInstanceMethod(target);
            foreach (var parameter in entry.GenericParameters)
                instance.GenericArguments.Add(parameter);
            return instance;
        }

        /// <summary>
        /// Swaps the override's method type parameters for the entry's by position, recursing
        /// through composite types: List&lt;T&gt;[] goes through the array, then the instance, then
        /// T. Type parameters of the class fall to the last case unchanged, because the entry lives
        /// in the same class.
        /// </summary>
        public TypeReference Map(TypeReference type) => type switch
        {
            GenericParameter { Type: GenericParameterType.Method } p => entry.GenericParameters[p.Position],
            ByReferenceType r => new ByReferenceType(Map(r.ElementType)),
            PointerType r => new PointerType(Map(r.ElementType)),
            ArrayType a => new ArrayType(Map(a.ElementType), a.Rank),
            RequiredModifierType m => new RequiredModifierType(m.ModifierType, Map(m.ElementType)),
            OptionalModifierType m => new OptionalModifierType(m.ModifierType, Map(m.ElementType)),
            GenericInstanceType g => MapInstance(g),
            _ => type,
        };

        private GenericInstanceType MapInstance(GenericInstanceType generic)
        {
            var result = new GenericInstanceType(generic.ElementType);
            foreach (var argument in generic.GenericArguments)
                result.GenericArguments.Add(Map(argument));
            return result;
        }
    }
}
