/*
 * Runs the app from boot to its first screen, or to the dialog that stops it, and judges the
 * result by what the user would see and what is left behind. A test opens an AppRun on its data
 * folder, often with a callback that changes the server or the settings before the sign-in, then
 * steps frames until a screen or dialog stands. It then compares the screen's texts, the facade's
 * proxies, the preferences, the credential store and the captured log. Where a later start
 * matters, a first run is disposed before a second is opened on the same folder.
 */
using Engine;

namespace EndToEnd;

// The main road on the headless host against the in-process local server: first start, a later
// start, a revoked token, and the server away and back.
public sealed class RoadTests : IDisposable
{
    private const string ChildNickname = "小星星";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test begins with an empty folder
    /// and therefore as a first start. Two runs inside one test share the folder, which is what
    /// makes the second a later start.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("endtoend-data-").FullName;
    private readonly LogCapture log = new();

    /// <summary>
    /// A test's own runs are disposed when its method ends, before this is called, so the app has
    /// let go of the folder by the time it is deleted.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        SharedContent.TryDelete(data);
    }

    /// <summary>
    /// Read from the preferences at each use, so it follows whichever run is current. A test that
    /// compares two runs has to copy it into a local first.
    /// </summary>
    private static string UserId => PlayerPrefs.GetString("userID", "");

    /// <summary>
    /// The key is built from the user id, so this finds a token only once the sign-in has written
    /// userID to the preferences.
    /// </summary>
    private static string StoredToken => CredentialStore.Get(UserId + "_UserToken") ?? "";

    /// <summary>
    /// Looks at plain log entries only; a warning has to be asked for by its own type, as the
    /// revoked token test does.
    /// </summary>
    private bool Logged(string text) => log.Contains(LogType.Log, text);

    [Fact]
    public void A_first_start_signs_a_new_visitor_in_loads_the_tables_and_shows_the_child()
    {
        using var run = new AppRun(data);
        // Seeing the panel first gives meaning to the later check that it is gone: a panel that
        // never opened would pass that one too.
        Assert.True(run.StepUntil(() => AppFacade.GetInstance().RetrieveMediator<LoadingPanel.LoadingPanelMediator>() is not null, 5), "no loading panel");
        Assert.Null(AppScreen.Home);
        run.ShowsHome();

        Assert.Null(AppFacade.GetInstance().RetrieveMediator<LoadingPanel.LoadingPanelMediator>());
        Assert.True(Logged("PackageInfo applied keys"), "the address table was not refreshed from the server");
        Assert.True(Logged("load version : " + run.Boot.ServerUrl + "/content/Linux/versions.txt"), "the update check did not read the server's version table");
        Assert.True(Logged("Account: signed in as a visitor (new account)"));
        Assert.True(Logged("Account: the child profile was created"));
        Assert.NotEmpty(AppFacade.GetInstance().RetrieveProxy<ConfigProxy>()!.GetAll<Config.Constant>());

        var home = AppScreen.Home!;
        Assert.Equal(ChildNickname, AppScreen.Text(home, "nickname"));
        // The account's real figure, as the server keeps it for a new account.
        Assert.Equal($"{new LocalServer.LocalServerOptions().StartingCrystals} 智慧结晶", AppScreen.Text(home, "crystals"));
        // A new account gets this greeting and a returning one gets 欢迎回来, so the text also shows
        // which way the sign-in went.
        Assert.Equal("欢迎来到学习世界", AppScreen.Text(home, "greeting"));

        var proxy = AppFacade.GetInstance().RetrieveProxy<ServerProxy>()!;
        Assert.NotEqual("", UserId);
        Assert.Equal(UserId, proxy.userID);
        Assert.Equal(StoredToken, proxy.token);
        // StoredToken has a fallback for a missing entry, so its being equal to the proxy's token
        // does not prove that there is one. The length does.
        Assert.True(StoredToken.Length > 20, "no token in the credential store");
        Assert.Equal(UserId, LocalUserInfoHelper.Instance._loginUserInfo!.userId);
        Assert.Equal(ChildNickname, LocalUserInfoHelper.Instance._userChild!.childNickname);
        Assert.NotNull(LocalUserInfoHelper.Instance.userAccountInfo);
    }

    [Fact]
    public void The_token_and_the_child_never_reach_the_log_or_the_preferences()
    {
        string token;
        using (var run = new AppRun(data))
        {
            run.ShowsHome();
            // Taken while the run is alive, whereas the files below are read after it is disposed
            // and has finished writing them.
            token = StoredToken;
        }

        Assert.True(token.Length > 20);
        // Searches entries of every type, where Logged would pass over warnings and errors.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(token, StringComparison.Ordinal) || e.Message.Contains(ChildNickname, StringComparison.Ordinal));
        var written = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.DoesNotContain(token, written, StringComparison.Ordinal);
        Assert.DoesNotContain(ChildNickname, written, StringComparison.Ordinal);
        Assert.DoesNotContain(token, File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_start_signs_in_with_the_stored_token()
    {
        string firstUser;
        using (var first = new AppRun(data))
        {
            first.ShowsHome();
            firstUser = UserId;
        }
        // The first run logged a visitor sign-in of its own. Left in the capture, it would fail
        // the check below that the second start made none.
        log.Clear();

        using var second = new AppRun(data);
        second.ShowsHome();

        Assert.True(Logged("Account: signing in with the stored token"));
        Assert.False(Logged("Account: signed in as a visitor"), "a second start signed in afresh");
        Assert.Equal(firstUser, UserId);
        Assert.Equal("欢迎回来", AppScreen.Text(AppScreen.Home!, "greeting"));
        Assert.Equal(ChildNickname, AppScreen.Text(AppScreen.Home!, "nickname"));
    }

    [Fact]
    public void A_token_revoked_on_the_server_signs_in_again_and_the_screen_still_appears()
    {
        string firstUser, firstToken;
        using (var first = new AppRun(data))
        {
            first.ShowsHome();
            (firstUser, firstToken) = (UserId, StoredToken);
        }
        log.Clear();

        // The token is revoked in the callback, so it is already refused when the app first
        // presents it. The assert proves that the first run had left a session to revoke.
        using var second = new AppRun(data, boot => Assert.True(boot.Backend!.Server.RevokeToken(firstUser)));
        second.ShowsHome();

        Assert.True(log.Contains(LogType.Warning, "@@@Token Refused :"), "the server did not refuse the old token");
        Assert.True(Logged("Relogin: the token was refused; signing in again"));
        Assert.True(Logged("Account: signed in as a visitor"));
        // Signing in again leads back to the same account under a new token; a new user id here
        // would mean that the child's data was lost to the user.
        Assert.Equal(firstUser, UserId);
        Assert.NotEqual(firstToken, StoredToken);
        var proxy = AppFacade.GetInstance().RetrieveProxy<ServerProxy>()!;
        Assert.True(proxy.IsTokenEffective());
        Assert.False(proxy.IsRelogin);
        Assert.Equal(StoredToken, proxy.token);
        Assert.Equal(ChildNickname, AppScreen.Text(AppScreen.Home!, "nickname"));
    }

    [Fact]
    public void With_the_server_away_the_network_alert_shows_and_a_retry_after_it_is_back_goes_through()
    {
        // The port is noted before the server stops, because the server must return at the address
        // the app already holds for the retry to find it.
        var port = 0;
        using var run = new AppRun(data, boot =>
        {
            port = new Uri(boot.ServerUrl!).Port;
            boot.Backend!.Stop();
        });

        Assert.True(run.StepUntil(() => AppScreen.Dialog("网络错误") is not null), "no network alert");
        Assert.StartsWith("无法连接到服务器，点击确定重试。", AppScreen.Text(AppScreen.Dialog("网络错误")!, "message"));
        Assert.Null(AppScreen.Home);

        // The server has to be up before the confirm, since the confirm is what sends the retry.
        run.Backend.Start(port);
        AppScreen.Confirm(AppScreen.Dialog("网络错误")!);
        run.ShowsHome();
        Assert.Null(AppScreen.Dialog("网络错误"));
        Assert.Equal(ChildNickname, AppScreen.Text(AppScreen.Home!, "nickname"));
    }

    [Fact]
    public void A_server_lost_during_a_sign_in_asks_to_reconnect_and_the_sign_in_goes_through_when_it_is_back()
    {
        using var run = new AppRun(data);
        run.ShowsHome();
        var port = new Uri(run.Boot.ServerUrl!).Port;
        run.Backend.Stop();
        log.Clear();

        // As the pipeline raises it for a refused token: the scripts sign in again.
        var proxy = AppFacade.GetInstance().RetrieveProxy<ServerProxy>()!;
        proxy.SetTokenState(false);
        AppFacade.GetInstance().SendNotification("NotificationStatics_RELOGIN");

        // The question comes only after the request has timed out, hence the long wait.
        Assert.True(run.StepUntil(() => AppScreen.Dialog("提示") is not null, seconds: 30), "no reconnect question");
        Assert.Equal("网络请求超时，是否需要重连？", AppScreen.Text(AppScreen.Dialog("提示")!, "message"));
        // Proves that the token is still unusable while the server is away, so the wait after the
        // confirm cannot pass on the state from before.
        Assert.False(proxy.IsTokenEffective());

        run.Backend.Start(port);
        AppScreen.Confirm(AppScreen.Dialog("提示")!);
        Assert.True(run.StepUntil(() => proxy.IsTokenEffective()), "the sign-in did not go through");
        Assert.True(Logged("Account: signed in as a visitor"));
        Assert.Equal(StoredToken, proxy.token);
    }

    [Fact]
    public void A_refused_visitor_sign_in_tells_the_user_and_tries_again_after_the_confirm()
    {
        // The server refuses a channel name longer than it takes.
        using var run = new AppRun(data, boot => boot.HostSettings.Channel = new string('x', 100));

        Assert.True(run.StepUntil(() => AppScreen.Dialog("提示") is not null), "the refusal was not shown");
        Assert.Equal("登录没有成功，点击确定重试。", AppScreen.Text(AppScreen.Dialog("提示")!, "message"));
        Assert.Null(AppScreen.Home);

        // Changed in the running host while the dialog is open, so the retry goes through only if
        // the sign-in reads the channel again.
        Host.HostActivity.Current!.Settings.Channel = "desktop";
        AppScreen.Confirm(AppScreen.Dialog("提示")!);
        run.ShowsHome();
        Assert.Equal(ChildNickname, AppScreen.Text(AppScreen.Home!, "nickname"));
    }

    [Fact]
    public void Records_the_server_cannot_give_are_told_to_the_user_and_no_home_screen_opens()
    {
        // This run creates the account and stores its token. It ends before the database file is
        // opened for the change below.
        using (var first = new AppRun(data)) first.ShowsHome();
        // The account is gone on the server while its session still stands.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(data, Desktop.LocalBackend.DatabaseFile)))
        {
            db.Open();
            using var delete = db.CreateCommand();
            delete.CommandText = "PRAGMA foreign_keys = OFF; DELETE FROM users;";
            delete.ExecuteNonQuery();
        }

        using var second = new AppRun(data);
        Assert.True(second.StepUntil(() => AppScreen.Dialog("提示") is not null), "the failure was not shown");
        Assert.Equal("用户数据没有读取成功，点击确定重试。", AppScreen.Text(AppScreen.Dialog("提示")!, "message"));
        Assert.Null(AppScreen.Home);
    }
}
