/*
 * Runs a second local server, with a data folder of its own, as the server named to the app, and
 * checks that the app uses it and starts none itself. The constructor prepares the server, the
 * test starts it and hands its address to AppRun.
 */
using Engine;
using Desktop;

namespace EndToEnd;

// --server: the road runs against a game server the app did not start.
public sealed class ServerChoiceTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("endtoend-server-").FullName;
    private readonly string elsewhere = Directory.CreateTempSubdirectory("endtoend-elsewhere-").FullName;
    private readonly LocalBackend external;

    public ServerChoiceTests()
    {
        // The server reads from the built content's folder and is created before any app run, so
        // the content must be built first.
        new ContentCache(ContentCache.FindSources()!, SharedContent.Folder).EnsureBuilt();
        external = new LocalBackend(elsewhere, Path.Combine(SharedContent.Folder, "server"));
    }

    public void Dispose()
    {
        // The server is disposed before its folder, which holds its files, is deleted.
        external.Dispose();
        SharedContent.TryDelete(data);
        SharedContent.TryDelete(elsewhere);
    }

    [Fact]
    public void A_named_server_is_used_and_no_local_server_is_started()
    {
        var url = external.Start();
        using var log = new LogCapture();

        using var run = new AppRun(data, server: url);
        run.ShowsHome();

        Assert.Null(run.Boot.Backend);
        Assert.False(File.Exists(Path.Combine(data, LocalBackend.DatabaseFile)));
        Assert.True(log.Contains(LogType.Log, "Game server: " + url));
        Assert.Equal(url + "/quelvaneApp", AppFacade.GetInstance().RetrieveProxy<ServerProxy>()!.url);
        // Revoking succeeds only where the session lives, which ties the sign-in to this server.
        Assert.True(external.Server.RevokeToken(PlayerPrefs.GetString("userID", "")), "the named server has no session for the signed-in user");
    }
}
