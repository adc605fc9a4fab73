/*
 * Builds a small class library in memory with Cecil and saves it as HotfixProbe.dll in a given
 * directory. Write is the whole path: it creates the module, adds one class with a constructor and
 * one instance method, writes the file and returns its path. The class is found by TypeName, so
 * that constant has to agree with the namespace and name given to the TypeDefinition.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Weaver.Tests;

// A tiny unwoven assembly written with Cecil: its bridge lives in the fixture it references.
public static class ProbeAssembly
{
    public const string TypeName = "Probe.Doubler";

    public static string Write(string directory)
    {
        var path = Path.Combine(directory, "HotfixProbe.dll");
        using var assembly = AssemblyDefinition.CreateAssembly(
            new AssemblyNameDefinition("HotfixProbe", new Version(1, 0)), "HotfixProbe.dll", ModuleKind.Dll);
        var module = assembly.MainModule;
        // None of the instructions emitted below mention the bridge, so its assembly reference is
        // added by hand.
        module.AssemblyReferences.Add(AssemblyNameReference.Parse(typeof(AppFramework.Lua.HotfixBridge).Assembly.FullName!));
        var objectType = module.ImportReference(typeof(object));
        var type = new TypeDefinition("Probe", "Doubler", TypeAttributes.Public | TypeAttributes.Class, objectType);
        module.Types.Add(type);

        // Cecil adds no default constructor; without this one the class could not be instantiated.
        var constructor = new MethodDefinition(".ctor",
            MethodAttributes.Public | MethodAttributes.HideBySig | MethodAttributes.SpecialName | MethodAttributes.RTSpecialName, module.TypeSystem.Void);
        var il = constructor.Body.GetILProcessor();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, module.ImportReference(typeof(object).GetConstructor(Type.EmptyTypes)));
        il.Emit(OpCodes.Ret);
        type.Methods.Add(constructor);

        var twice = new MethodDefinition("Twice", MethodAttributes.Public | MethodAttributes.HideBySig, module.TypeSystem.Int32);
        twice.Parameters.Add(new ParameterDefinition("value", ParameterAttributes.None, module.TypeSystem.Int32));
        il = twice.Body.GetILProcessor();
        // Argument 0 is the instance, so the int is argument 1: 21 gives 42.
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldc_I4_2);
        il.Emit(OpCodes.Mul);
        il.Emit(OpCodes.Ret);
        type.Methods.Add(twice);

        // Fixed header fields, so two probes written in different seconds are the same bytes.
        assembly.Write(path, new WriterParameters { DeterministicMvid = true, Timestamp = 1 });
        return path;
    }
}
