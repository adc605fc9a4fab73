/*
 * Weaves small probe assemblies during the test, where the other tests use a fixture that is
 * already woven. Each test writes its probe into a private temporary folder, runs the weaver
 * through the command line or HotfixWeaver.Weave, and then checks the report, the running code or
 * the raw bytes. The fixture is passed as a reference because the bridge is found there and not in
 * the probe.
 */
using System.Runtime.Loader;
using AppFramework.Lua;

namespace Weaver.Tests;

[Collection(HotfixCollection.Name)]
public sealed class FreshWeaveTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("weaver-probe").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void The_command_line_weaves_an_assembly_whose_bridge_is_in_a_reference()
    {
        var probe = ProbeAssembly.Write(directory);
        var references = Path.Combine(directory, "references.txt");
        File.WriteAllLines(references, [FixtureAssembly.Path]);
        var output = new StringWriter();
        var previous = Console.Out;
        // Console.Out belongs to the whole process, so the finally block must restore it even when
        // the weaver fails.
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Program.Main([probe, "--references", references]));
        }
        finally
        {
            Console.SetOut(previous);
        }

        Assert.Contains("HotfixProbe.dll: 2 hot-patch slots in 1 classes, 0 base-call entries, debug symbols absent", output.ToString());
    }

    [Fact]
    public void A_freshly_woven_assembly_runs_unpatched_and_diverts_when_patched()
    {
        var probe = ProbeAssembly.Write(directory);
        HotfixWeaver.Weave(probe, [FixtureAssembly.Path]);
        // A collectible context lets the probe be unloaded again after the test.
        var context = new AssemblyLoadContext("probe", isCollectible: true);
        try
        {
            // The fixture (and so the bridge) resolves to the copy this test already uses.
            var type = context.LoadFromAssemblyPath(probe).GetType(ProbeAssembly.TypeName)!;
            var doubler = Activator.CreateInstance(type)!;
            var twice = type.GetMethod("Twice")!;
            Assert.Equal(10, twice.Invoke(doubler, [5]));

            // Declared inside the try block, the scope is disposed before the finally block runs,
            // so the probe's slot is emptied before its context unloads.
            using var scope = new PatchScope();
            // args[1] is the int 5 and the sum is the long 105, which the bridge must convert back
            // to the method's int result.
            scope.Patch(type, "Twice", args => [(int)args[1]! + 100L]);

            Assert.Equal(105, twice.Invoke(doubler, [5]));
        }
        finally
        {
            context.Unload();
        }
    }

    [Fact]
    public void Weaving_is_deterministic()
    {
        var first = ProbeAssembly.Write(Directory.CreateDirectory(Path.Combine(directory, "a")).FullName);
        var second = ProbeAssembly.Write(Directory.CreateDirectory(Path.Combine(directory, "b")).FullName);

        HotfixWeaver.Weave(first, [FixtureAssembly.Path]);
        HotfixWeaver.Weave(second, [FixtureAssembly.Path]);

        // Two probes woven in different folders must match byte for byte, so neither path nor time
        // may leak into the output.
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
        // Weaving an assembly a second time is refused with an exception.
        Assert.Throws<WeaveException>(() => HotfixWeaver.Weave(first, [FixtureAssembly.Path]));
    }
}
