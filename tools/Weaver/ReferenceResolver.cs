/*
 * Finds assemblies by simple name, ignoring case, and keeps each result in a dictionary until
 * disposal. The listed paths are tried first, and the base class's directory search serves names
 * that are not listed. When a name is listed twice, the first path wins.
 */
using Mono.Cecil;

namespace Weaver;

// Resolves the woven assembly's references from the compiler's reference list, then from its folder.
public sealed class ReferenceResolver : DefaultAssemblyResolver
{
    private readonly Dictionary<string, string> paths = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, AssemblyDefinition> loaded = new(StringComparer.OrdinalIgnoreCase);

    public ReferenceResolver(string assemblyPath, IEnumerable<string> referencePaths)
    {
        AddSearchDirectory(Path.GetDirectoryName(Path.GetFullPath(assemblyPath)));
        foreach (var path in referencePaths)
            paths.TryAdd(Path.GetFileNameWithoutExtension(path), path);
    }

    public override AssemblyDefinition Resolve(AssemblyNameReference name, ReaderParameters parameters)
    {
        if (loaded.TryGetValue(name.Name, out var known))
            return known;
        // Passing this resolver on makes the references of a reference go through the same list
        // and cache.
        var assembly = paths.TryGetValue(name.Name, out var path)
            ? AssemblyDefinition.ReadAssembly(path, new ReaderParameters { AssemblyResolver = this })
            : base.Resolve(name, parameters);
        loaded[name.Name] = assembly;
        return assembly;
    }

    /// <summary>
    /// Definitions handed out by Resolve become unusable here, so the resolver must outlive the
    /// module that uses it.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        foreach (var assembly in loaded.Values)
            assembly.Dispose();
        loaded.Clear();
        base.Dispose(disposing);
    }
}
