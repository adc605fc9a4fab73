/*
 * Gathers the references that woven code needs, imported into the module being woven so that its
 * instructions can name them. For looks for the bridge type in the module itself, then in its
 * direct references, and the constructor picks the methods by name and parameter count. A missing
 * bridge or method stops the weave before any type is changed.
 */
using AppFramework.Lua;
using Mono.Cecil;

namespace Weaver;

// The bridge methods woven code calls, found in the woven assembly or one it references.
public sealed class RuntimeContract
{
    private RuntimeContract(ModuleDefinition module, TypeDefinition bridge)
    {
        Invoke = module.ImportReference(Find(bridge, "Invoke", 2));
        Result = module.ImportReference(Find(bridge, "Result", 3));
        ObjectArray = new ArrayType(module.TypeSystem.Object);
        // From the assembly's own core library, so weaving adds no reference.
        var attribute = new TypeReference("System.Runtime.CompilerServices", "CompilerGeneratedAttribute", module, module.TypeSystem.CoreLibrary);
        // HasThis marks the constructor as an instance method; without it the reference would not
        // match the real signature.
        CompilerGenerated = new MethodReference(".ctor", module.TypeSystem.Void, attribute) { HasThis = true };
    }

    public MethodReference Invoke { get; }
    public MethodReference Result { get; }
    public TypeReference ObjectArray { get; }
    public MethodReference CompilerGenerated { get; }

    public static RuntimeContract For(ModuleDefinition module)
    {
        // Select is lazy, so references are resolved in order only until one defines the bridge.
        var bridge = module.GetType(HotfixNames.BridgeType)
            ?? module.AssemblyReferences.Select(r => TryResolve(module, r)).FirstOrDefault(t => t is not null)
            ?? throw new WeaveException($"neither this assembly nor one it references defines {HotfixNames.BridgeType}, which woven methods call.");
        return new RuntimeContract(module, bridge);
    }

    /// <summary>
    /// A reference that cannot be found counts as not holding the bridge, so the search goes on to
    /// the next one.
    /// </summary>
    private static TypeDefinition? TryResolve(ModuleDefinition module, AssemblyNameReference reference)
    {
        try
        {
            return module.AssemblyResolver.Resolve(reference)?.MainModule.GetType(HotfixNames.BridgeType);
        }
        catch (AssemblyResolutionException)
        {
            return null;
        }
    }

    /// <summary>
    /// Two static overloads with the same name and parameter count make SingleOrDefault throw
    /// rather than pick one.
    /// </summary>
    private static MethodDefinition Find(TypeDefinition bridge, string name, int parameters) =>
        bridge.Methods.SingleOrDefault(m => m.Name == name && m.IsStatic && m.Parameters.Count == parameters)
        ?? throw new WeaveException($"{HotfixNames.BridgeType} has no static {name} with {parameters} parameters.");
}
