/*
 * Gives the weaver tests access to the compiled fixture: its location on disk, its Cecil module
 * and type definitions, and copies that can be rewritten without touching the loaded assembly.
 */
using Mono.Cecil;

namespace Weaver.Tests;

// The woven fixture as the weaver sees it, and fresh copies of it to weave again.
public static class FixtureAssembly
{
    public static string Path => typeof(WeaverFixture.Shapes).Assembly.Location;

    /// <summary>
    /// Reflection separates nested type names with '+', Cecil with '/'; without the swap a nested
    /// type is not found.
    /// </summary>
    public static TypeDefinition Type(ModuleDefinition module, Type type) =>
        module.GetType(type.FullName!.Replace('+', '/')) ?? throw new InvalidOperationException(type.FullName);

    public static ModuleDefinition Read() => ModuleDefinition.ReadModule(Path);

    public static string CopyTo(string directory, string file)
    {
        var target = System.IO.Path.Combine(directory, System.IO.Path.GetFileName(file));
        File.Copy(file, target);
        // Symbols travel with the copy under the matching name, when there are any.
        var pdb = System.IO.Path.ChangeExtension(file, ".pdb");
        if (File.Exists(pdb))
            File.Copy(pdb, System.IO.Path.ChangeExtension(target, ".pdb"));
        return target;
    }
}
