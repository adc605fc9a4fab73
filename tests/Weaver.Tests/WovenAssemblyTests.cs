/*
 * Checks the woven fixture as a file on disk: its debug symbols, and how the weaver and its
 * command line refuse unsuitable input. The symbol tests read the fixture in place, while the
 * refusal tests work on copies in a temporary directory. That directory is made for each test
 * instance and deleted with its contents in Dispose.
 */
using System.Diagnostics;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Security.Cryptography;
using WeaverFixture;

namespace Weaver.Tests;

public sealed class WovenAssemblyTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("weaver-tests").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void A_stack_trace_through_a_woven_method_names_its_file_and_line()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Thrower.Fail("on purpose"));

        // Frame 0 is the method that threw, so a helper left on top by weaving would show up here.
        var frame = new StackTrace(error, fNeedFileInfo: true).GetFrame(0)!;
        Assert.Equal(nameof(Thrower.Fail), frame.GetMethod()!.Name);
        var file = frame.GetFileName();
        Assert.NotNull(file);
        Assert.Equal("Thrower.cs", Path.GetFileName(file));
        // Line numbers start at 1 and the array at 0. The source file must still be at the path
        // recorded in the symbols.
        Assert.Contains("throw new InvalidOperationException(message);", File.ReadAllLines(file)[frame.GetFileLineNumber() - 1]);
    }

    [Fact]
    public void The_rewritten_symbols_match_the_woven_assemblys_debug_directory()
    {
        using var pe = new PEReader(File.OpenRead(FixtureAssembly.Path));
        var entries = pe.ReadDebugDirectory();
        var codeView = pe.ReadCodeViewDebugDirectoryData(entries.Single(e => e.Type == DebugDirectoryEntryType.CodeView));
        var checksum = pe.ReadPdbChecksumDebugDirectoryData(entries.Single(e => e.Type == DebugDirectoryEntryType.PdbChecksum));
        // The whole file is held as an array so that the id inside it can be cleared before
        // hashing.
        var pdb = File.ReadAllBytes(Path.ChangeExtension(FixtureAssembly.Path, ".pdb"));
        using var symbols = MetadataReaderProvider.FromPortablePdbStream(new MemoryStream(pdb));
        var header = symbols.GetMetadataReader().DebugMetadataHeader!;

        // A portable PDB id is 20 bytes: a 16-byte GUID, compared here, and a 4-byte stamp.
        Assert.Equal(codeView.Guid, new Guid(header.Id.AsSpan(0, 16)));
        // A portable PDB's checksum is taken with its id zeroed.
        Array.Clear(pdb, header.IdStartOffset, header.Id.Length);
        Assert.Equal(checksum.Checksum, SHA256.HashData(pdb));
    }

    [Fact]
    public void Weaving_a_woven_assembly_again_is_refused_and_leaves_it_as_it_was()
    {
        var copy = FixtureAssembly.CopyTo(directory, FixtureAssembly.Path);
        // Bytes are compared before and after, so a refusal that still touched the file would
        // fail.
        var before = File.ReadAllBytes(copy);

        var error = Assert.Throws<WeaveException>(() => HotfixWeaver.Weave(copy, References()));

        Assert.Contains("already woven", error.Message);
        Assert.Equal(before, File.ReadAllBytes(copy));
    }

    [Fact]
    public void An_assembly_without_the_bridge_fails_with_a_clear_message()
    {
        // The weaver's own assembly serves as input that has no bridge.
        var copy = FixtureAssembly.CopyTo(directory, typeof(HotfixWeaver).Assembly.Location);

        var error = Assert.Throws<WeaveException>(() => HotfixWeaver.Weave(copy, References()));

        Assert.Contains("AppFramework.Lua.HotfixBridge", error.Message);
    }

    [Fact]
    public void The_command_line_reports_a_failure_in_the_builds_error_format()
    {
        var copy = FixtureAssembly.CopyTo(directory, FixtureAssembly.Path);
        var errors = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer is put back even when the
        // assertion fails.
        var previous = Console.Error;
        Console.SetError(errors);
        try
        {
            Assert.Equal(1, Program.Main([copy]));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Matches(@"^.+WeaverFixture\.dll : error HOTFIX1: .*already woven", errors.ToString());
    }

    /// <summary>
    /// The libraries beside the running runtime's core assembly, for the weaver to resolve
    /// references against.
    /// </summary>
    private static IEnumerable<string> References() =>
        Directory.GetFiles(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "*.dll");
}
