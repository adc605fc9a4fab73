/*
 * Runs the table tool through TablesCli.Run with string writers in place of the console. Together
 * the tests fix its exit codes: 0 for success, 1 for a refused source and 2 for wrong arguments,
 * with the reasons going to the error writer.
 */
using ContentBuild.Tables;

namespace ContentBuild.Tests.Tables;

public class TablesCliTests
{
    [Fact]
    public void Build_then_dump_from_the_command_line()
    {
        using var temp = new TempFolder();
        temp.Write("src/ClipBoard_id.json", """[{"id": 1, "contant": "快来一起学习吧"}]""");
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, TablesCli.Run(["build", temp.Sub("src"), temp.Sub("out")], output, error));
        Assert.Contains("Built 1 tables", output.ToString());

        // Emptied so that the next check sees the dump's text alone.
        output.GetStringBuilder().Clear();
        Assert.Equal(0, TablesCli.Run(["dump", temp.Sub("out/ClipBoard_id.bytes")], output, error));
        Assert.Contains("\"contant\": \"快来一起学习吧\"", output.ToString());
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void A_bad_source_gives_exit_code_1_and_the_reason_on_the_error_stream()
    {
        using var temp = new TempFolder();
        // The schema spells this field contant, so the usual spelling is the unknown one.
        temp.Write("src/ClipBoard_id.json", """[{"id": 1, "content": "typo"}]""");
        var error = new StringWriter();
        Assert.Equal(1, TablesCli.Run(["build", temp.Sub("src"), temp.Sub("out")], new StringWriter(), error));
        Assert.StartsWith("ClipBoard_id.json: row 1: unknown field content", error.ToString());
    }

    /// <summary>
    /// No arguments, too few for build, and an unknown command.
    /// </summary>
    [Theory]
    [InlineData()]
    [InlineData("build", "only-one")]
    [InlineData("pack", "a", "b")]
    public void Wrong_arguments_print_the_usage(params string[] args)
    {
        var error = new StringWriter();
        Assert.Equal(2, TablesCli.Run(args, new StringWriter(), error));
        Assert.Contains(TablesCli.Usage, error.ToString());
    }
}
