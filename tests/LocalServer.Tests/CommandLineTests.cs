/*
 * Checks CommandLine.Parse from arguments to options and, for folders, goes on to what the options
 * lead to: a started server that serves the content, or the parsed planet and store rows. Refused
 * arguments give null options and a message in the out parameter; accepted ones give options and a
 * null error. Tests that need files build a temporary folder and delete it in a finally block, so
 * it goes even when an assertion fails.
 */
namespace LocalServer.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_give_a_free_port_and_state_in_memory()
    {
        var options = CommandLine.Parse([], out var error);

        Assert.Null(error);
        // Binding to port 0 lets the operating system pick a free one.
        Assert.Equal(0, options!.Port);
        Assert.Null(options.DatabasePath);
    }

    [Fact]
    public void Port_and_database_are_read()
    {
        var options = CommandLine.Parse(["--port", "5057", "--db", "state.db"], out _);

        Assert.Equal(5057, options!.Port);
        // A relative path is resolved against the current directory: run in /work, state.db
        // becomes /work/state.db.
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

            // Declared inside the try, so the server is disposed before the finally block deletes
            // the folder it serves.
            await using var server = new LocalGameServer();
            var url = await server.StartAsync(options!);
            using var client = new HttpClient();
            Assert.Equal("a:0123:5:inpkg\n", await client.GetStringAsync(url + "/content/Linux/versions.txt"));
            var table = await client.GetStringAsync(url + LocalServer.Platform.AddressTable.StartPath + "?platform=android&version=1&intVersion=1");
            // The address is known only once StartAsync has returned, so the table must be built
            // from the running server's own url.
            Assert.Contains("\"UpdateUrl\":\"" + url + "/content\"", table);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_folder_of_built_table_files_sets_the_rules_and_the_store()
    {
        var folder = Directory.CreateTempSubdirectory("cli-tables-").FullName;
        try
        {
            await File.WriteAllBytesAsync(Path.Combine(folder, "planet_id.bytes"), ContentBuild.Tables.TableCompiler.Compile("planet_id.json",
                """[{"id": 111101, "category": "PlanetCategory_STELLAR"}, {"id": 111203}, {"id": 111301}]"""));
            await File.WriteAllBytesAsync(Path.Combine(folder, "store_id.bytes"), Commerce.CommerceTestBase.StoreTable);
            var options = CommandLine.Parse(["--tables", folder], out var error);
            Assert.Null(error);

            // Rows keep the order they have in the table file.
            Assert.Equal([111101, 111203, 111301], options!.Tables!.PlanetRows.Select(p => p.Id));
            Assert.Equal(Commerce.CommerceTestBase.Items, options.Tables.StoreRows);
            // The folder has no goods file, and the list is then empty rather than filled from the
            // default tables.
            Assert.Empty(options.Tables.Goods);
            // Reuses error, which was null after the good parse, so the message checked next comes
            // from this call.
            Assert.Null(CommandLine.Parse(["--tables", Path.Combine(folder, "missing")], out error));
            Assert.NotNull(error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_table_files_the_rules_come_from_the_repositorys_content()
    {
        Assert.Null(CommandLine.Parse([], out _)!.Tables);
        Assert.Contains(Rules.GameTables.Default.PlanetRows, p => p.Id == Storage.Accounts.HomePlanetId);
        Assert.NotEmpty(Rules.GameTables.Default.Goods);
        Assert.NotEmpty(Rules.GameTables.Default.StoreRows);
    }

    [Theory]
    [InlineData("--tables", "/no/such/folder")]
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
        // The message must name the option: for 70000, which is above the highest port 65535, it
        // has to contain --port.
        Assert.Contains(args[0], error);
    }

    [Fact]
    public async Task The_program_refuses_bad_arguments_with_exit_code_2()
    {
        // Main is called in-process, so its return value stands for the exit code.
        Assert.Equal(2, await Program.Main(["--nonsense"]));
    }
}
