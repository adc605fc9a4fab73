namespace LocalServer.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_give_a_free_port_and_state_in_memory()
    {
        var options = CommandLine.Parse([], out var error);

        Assert.Null(error);
        Assert.Equal(0, options!.Port);
        Assert.Null(options.DatabasePath);
    }

    [Fact]
    public void Port_and_database_are_read()
    {
        var options = CommandLine.Parse(["--port", "5057", "--db", "state.db"], out _);

        Assert.Equal(5057, options!.Port);
        Assert.Equal(Path.GetFullPath("state.db"), options.DatabasePath);
    }

    [Theory]
    [InlineData("--port")]
    [InlineData("--port", "x")]
    [InlineData("--port", "70000")]
    [InlineData("--port", "-1")]
    [InlineData("--db")]
    [InlineData("--verbose")]
    public void Malformed_arguments_are_refused_with_a_message(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(args[0], error);
    }

    [Fact]
    public async Task The_program_refuses_bad_arguments_with_exit_code_2()
    {
        Assert.Equal(2, await Program.Main(["--nonsense"]));
    }
}
