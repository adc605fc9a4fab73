/*
 * Checks starting and stopping LocalGameServer, and its database file. The tests make their own
 * servers instead of sharing one, since the address, the port and the moment of stopping are what
 * they look at. Those that need a file use a fresh name in the temp folder and delete it in a
 * finally block.
 */
using System.Net;
using System.Net.Sockets;
using Network;

namespace LocalServer.Tests;

public class LifecycleTests
{
    [Fact]
    public async Task Port_0_picks_a_free_loopback_port()
    {
        await using var server = new LocalGameServer();

        var url = await server.StartAsync();

        var uri = new Uri(url);
        Assert.Equal("127.0.0.1", uri.Host);
        Assert.NotEqual(0, uri.Port);
        // ApiUrl is the address StartAsync returned plus a fixed path.
        Assert.Equal(url + "/quelvaneApp", server.ApiUrl);
    }

    [Fact]
    public async Task A_given_port_is_used()
    {
        var port = FreePort();
        await using var server = new LocalGameServer();

        var url = await server.StartAsync(new LocalServerOptions { Port = port });

        Assert.Equal($"http://127.0.0.1:{port}", url);
    }

    [Fact]
    public async Task Starting_twice_is_refused_and_a_stopped_server_has_no_address()
    {
        var server = new LocalGameServer();
        await server.StartAsync();

        await Assert.ThrowsAsync<InvalidOperationException>(() => server.StartAsync());
        await server.StopAsync();

        Assert.Null(server.BaseUrl);
        Assert.Throws<InvalidOperationException>(() => server.ApiUrl);
        // Stopping a stopped server must do nothing; the test passes if this does not throw.
        await server.StopAsync();
    }

    /// <summary>
    /// The first server is disposed at the end of its block, before the second opens the file. The
    /// second accepts the old uid and token with no new sign-in, so sessions are stored along with
    /// the child's data, and the device is no longer a new player.
    /// </summary>
    [Fact]
    public async Task State_in_a_database_file_outlives_the_server()
    {
        var file = Path.Combine(Path.GetTempPath(), $"localserver-{Guid.NewGuid():N}.db");
        try
        {
            string uid, token;
            await using (var first = new LocalGameServer())
            {
                await first.StartAsync(new LocalServerOptions { DatabasePath = file });
                using var client = new ApiClient(first.ApiUrl);
                var signIn = await client.SignInAsVisitor("device-1");
                await client.Call<ChildEditResp>(OpCode.ChildEdit, new ChildEditReq { Child = new Child { ChildNickname = "a" } });
                (uid, token) = (signIn.User.UserId, signIn.Token);
            }

            await using var second = new LocalGameServer();
            await second.StartAsync(new LocalServerOptions { DatabasePath = file });
            using var again = new ApiClient(second.ApiUrl) { Uid = uid, Token = token };
            var child = await again.Call<UserChildResp>(OpCode.UserChild, new UserDataReq());

            Assert.Equal("a", child.Child.ChildNickname);
            Assert.False((await again.SignInAsVisitor("device-1")).IsNewPlayer);
        }
        finally
        {
            // Pooled connections can keep the file open after they are disposed, and on Windows an
            // open file cannot be deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a file an earlier version left readable by all
    public void The_database_file_is_readable_by_its_user_only(bool existedOpen)
    {
        // Unix file modes do not exist on Windows, and the calls below would throw there.
        if (OperatingSystem.IsWindows()) return;
        var file = Path.Combine(Path.GetTempPath(), $"localserver-{Guid.NewGuid():N}.db");
        try
        {
            if (existedOpen)
            {
                // Opening and closing the database just creates the file, whose mode is then
                // widened to rw-r--r--. Opening it again has to narrow the mode back to rw-------.
                using (new Storage.ServerDatabase(file)) { }
                File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100);
            }
            using (new Storage.ServerDatabase(file))
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            File.Delete(file);
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose. The listener must be started before its endpoint is read,
        // as the port is assigned on binding, and it is disposed on return so that the server can
        // bind that port.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
