/*
 * Weaves one assembly in place: Weave reads the module and any .pdb beside it into memory,
 * WeaveModule edits it, and the result goes back to the same path. For each type, SlotPlan picks
 * the methods, each gets a static object field, and HookEmitter receives the pair; BaseCallEntries
 * then runs once for that class. A marker type added after the loop lets a later run refuse the
 * assembly. An exception before the write leaves the file on disk as it was.
 */
using AppFramework.Lua;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Weaver;

// Adds hot-patch slots, their tests and base-call entries to every class that has slots, and
// rewrites the debug symbols so stack traces and breakpoints keep their lines.
public static class HotfixWeaver
{
    public static WeaveSummary Weave(string assemblyPath, IEnumerable<string> referencePaths)
    {
        if (!File.Exists(assemblyPath))
            throw new WeaveException($"{assemblyPath} does not exist.");
        using var resolver = new ReferenceResolver(assemblyPath, referencePaths);
        var pdbPath = Path.ChangeExtension(assemblyPath, ".pdb");
        // Without a .pdb, symbols are neither read nor written; asking Cecil to read missing ones
        // would throw.
        var symbols = File.Exists(pdbPath);
        var reading = new ReaderParameters { AssemblyResolver = resolver, InMemory = true, ReadSymbols = symbols };
        if (symbols)
        {
            reading.SymbolReaderProvider = new PortablePdbReaderProvider();
            // Reading from a copy in memory keeps the .pdb unlocked, so the writer can replace it
            // while the module is still open.
            reading.SymbolStream = new MemoryStream(File.ReadAllBytes(pdbPath));
        }
        using var module = ModuleDefinition.ReadModule(assemblyPath, reading);
        if (module.GetType(HotfixNames.WovenMarker) is not null)
            throw new WeaveException($"{Path.GetFileName(assemblyPath)} is already woven; weaving it again would test every slot twice. Rebuild it from source (dotnet build --no-incremental).");

        var summary = WeaveModule(module, symbols);
        var writing = new WriterParameters { WriteSymbols = symbols, DeterministicMvid = true };
        if (symbols)
            writing.SymbolWriterProvider = new PortablePdbWriterProvider();
        module.Write(assemblyPath, writing);
        return summary;
    }

    private static WeaveSummary WeaveModule(ModuleDefinition module, bool symbols)
    {
        var contract = RuntimeContract.For(module);
        var emitter = new HookEmitter(contract);
        var entries = new BaseCallEntries(contract);
        int classes = 0, slots = 0, baseEntries = 0;
        // ToList takes a snapshot, so adding types during the loop cannot disturb the enumeration.
        foreach (var type in module.GetTypes().ToList())
        {
            var plan = SlotPlan.For(type);
            if (plan.Count == 0)
                continue;
            classes++;
            foreach (var slot in plan)
            {
                var field = new FieldDefinition(slot.FieldName, FieldAttributes.Private | FieldAttributes.Static, module.TypeSystem.Object);
                type.Fields.Add(field);
                Guard(slot.Method, () => emitter.Weave(slot, field));
                slots++;
            }
            baseEntries += entries.AddTo(type);
        }
        module.Types.Add(new TypeDefinition("", HotfixNames.WovenMarker,
            TypeAttributes.NotPublic | TypeAttributes.Abstract | TypeAttributes.Sealed | TypeAttributes.BeforeFieldInit, module.TypeSystem.Object));
        return new WeaveSummary(classes, slots, baseEntries, symbols);
    }

    /// <summary>
    /// Cecil's own errors rarely say which method was being edited, so they are rethrown with its
    /// full name; a WeaveException passes through unchanged.
    /// </summary>
    private static void Guard(MethodDefinition method, Action weave)
    {
        try
        {
            weave();
        }
        catch (Exception e) when (e is not WeaveException)
        {
            throw new WeaveException($"cannot weave {method.FullName}: {e.Message}");
        }
    }
}
