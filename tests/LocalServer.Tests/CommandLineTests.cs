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

    [Fact]
    public async Task A_content_folder_is_served_and_named_in_the_address_table()
    {
        var folder = Directory.CreateTempSubdirectory("cli-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Linux"));
            await File.WriteAllTextAsync(Path.Combine(folder, "Linux", "versions.txt"), "a:0123:5:inpkg\n");
            var options = CommandLine.Parse(["--content", folder], out var error);
            Assert.Null(error);

            await using var server = new LocalGameServer();
            var url = await server.StartAsync(options!);
            using var client = new HttpClient();
            Assert.Equal("a:0123:5:inpkg\n", await client.GetStringAsync(url + "/content/Linux/versions.txt"));
            var table = await client.GetStringAsync(url + LocalServer.Platform.AddressTable.StartPath + "?platform=android&version=1&intVersion=1");
            Assert.Contains("\"UpdateUrl\":\"" + url + "/content\"", table);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_tables_folder_gives_the_store_its_items()
    {
        var folder = Directory.CreateTempSubdirectory("cli-tables-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, "store_id.bytes"), Commerce.CommerceTestBase.StoreTable);

            var options = CommandLine.Parse(["--tables", folder], out var error);

            Assert.Null(error);
            Assert.Equal(Commerce.CommerceTestBase.StoreTable, options!.StoreTable);
            Assert.Null(CommandLine.Parse(["--tables", Path.Combine(folder, "missing")], out error));
            Assert.NotNull(error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("--content", "/no/such/folder")]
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
