/*
 * Drives the command line entry point in the test process and checks exit code, output and error
 * text. Run hands Program two string writers in place of the console and returns what they
 * collected. The tests pass only the content folder of a fixture, so they also rely on the default
 * output folders.
 */
namespace ContentBuild.Tests;

public sealed class ProgramTests
{
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Dump_lists_bundles_dependencies_offsets_and_table_lines_and_writes_nothing()
    {
        using var fixture = ContentFixture.Sample();
        var (code, output, _) = Run("--dump", "--content", fixture.Content);
        // A separate build supplies the expected offsets and version lines, which works because
        // equal sources give equal bytes.
        var result = fixture.Build();

        Assert.Equal(0, code);
        Assert.Contains("bundle scenes", output);
        Assert.Contains("  dependencies: pics.hd, shared", output);
        Assert.Contains($"  offset {result["scenes"].Offset}, ", output);
        foreach (var line in result.VersionLines)
            Assert.Contains("  " + line + "\n", output);
        // The fixture does not create "out" itself, so its absence shows that the dump wrote
        // nothing there.
        Assert.False(Directory.Exists(Path.Combine(fixture.Root, "out")));
    }

    [Fact]
    public void Build_writes_package_and_server_folders()
    {
        using var fixture = ContentFixture.Sample();
        var (code, output, _) = Run("build", "--content", fixture.Content);
        Assert.Equal(0, code);
        // The sample map lists six bundles, and the build adds "manifest" and the platform bundle
        // "Linux".
        Assert.Contains("Built 8 bundles for Linux", output);
        // With no output option given, the files land in "out" next to the content folder. The
        // slash in assets/luascripts becomes a folder level.
        Assert.True(File.Exists(Path.Combine(fixture.Package, "AssetBundles", "Linux", "assets", "luascripts")));
        Assert.True(File.Exists(Path.Combine(fixture.Server, "Linux", "versions.txt.md5")));
    }

    /// <summary>
    /// Exit code 1 stands for a build that failed, and 2 for a command line that was not understood
    /// or is incomplete.
    /// </summary>
    [Theory]
    [InlineData(1, "Content build failed: ", "--content", "/nonexistent-content")]
    [InlineData(2, "Unknown option --what", "--what")]
    [InlineData(2, "Unknown command frobnicate", "frobnicate")]
    [InlineData(2, "usage: tables", "tables")]
    public void Failures_exit_non_zero_with_a_message(int expected, string message, params string[] args)
    {
        var (code, _, errors) = Run(args);
        Assert.Equal(expected, code);
        Assert.Contains(message, errors);
    }
}
