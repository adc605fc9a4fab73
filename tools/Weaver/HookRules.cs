using System.Text.RegularExpressions;
using AppFramework.Lua;
using Mono.Cecil;

namespace Weaver;

// Which classes and methods carry hot-patch hooks.
public static partial class HookRules
{
    private const string CompilerGenerated = "System.Runtime.CompilerServices.CompilerGeneratedAttribute";

    public static bool ClassMayHaveSlots(TypeDefinition type) =>
        !type.IsInterface
        && !type.IsEnum
        && !type.HasGenericParameters
        && !IsDelegate(type)
        && !IsByRefLike(type)
        && !IsLeftAlone(type);

    public static bool MethodHasSlot(MethodDefinition method) =>
        method.HasBody
        && !(method.IsConstructor && method.IsStatic)
        && !IsCompilerMadeName(method.Name)
        && method.CallingConvention != MethodCallingConvention.VarArg
        && Signatures.StripModifiers(method.ReturnType) is not ByReferenceType
        && !Signatures.CannotBox(method.ReturnType)
        && method.Parameters.All(p => !Signatures.CannotBox(p.ParameterType))
        && method.GenericParameters.All(p => !Signatures.CannotBox(p));

    // An explicit interface member is named by the interface's full name and the member's name,
    // whatever alias the source used to spell the interface.
    public static string SlotName(MethodDefinition method) =>
        method.IsConstructor ? HotfixNames.Constructor
        : method is { IsPrivate: true, Overrides: [var implemented] } ? Signatures.CSharpName(implemented.DeclaringType) + "." + implemented.Name
        : method.Name;

    // Compiler-made classes (closures, step-routine and async state machines, embedded attributes),
    // classes opted out by attribute, and everything nested in them.
    private static bool IsLeftAlone(TypeDefinition type)
    {
        for (var current = type; current is not null; current = current.DeclaringType)
        {
            if (IsCompilerMadeName(current.Name) || current.CustomAttributes.Any(a =>
                    a.AttributeType.FullName is CompilerGenerated or HotfixNames.NoHotfixAttribute))
                return true;
        }
        return false;
    }

    // A file-local class ("file class X") is hand-written though its metadata name starts with '<'.
    private static bool IsCompilerMadeName(string name) => name.StartsWith('<') && !FileLocalName().IsMatch(name);

    [GeneratedRegex(@"^<[^>]*>F[0-9A-F]+__")]
    private static partial Regex FileLocalName();

    private static bool IsDelegate(TypeDefinition type) => type.BaseType?.FullName is "System.MulticastDelegate" or "System.Delegate";

    private static bool IsByRefLike(TypeDefinition type) =>
        type.IsValueType && type.CustomAttributes.Any(a => a.AttributeType.FullName == "System.Runtime.CompilerServices.IsByRefLikeAttribute");
}
