/*
 * Drives the store page inside a running app and checks how it opens, obeys messages, times out
 * and closes. Each test gets its own app run from StoreTest, opens the page through the gate or by
 * sending ShowStorePage directly, and works it through StoreScreen. Results are read from the live
 * mediator and view, the notifications recorded in Seen, and the captured log lines. The tests
 * step the run by hand with Steps, Wait or StepUntil, so an assertion placed right after an action
 * sees the state before the test steps another frame.
 */
using System.Text.Json;
using Engine;
using GameSystems.App;
using Store;

namespace EndToEnd.Store;

// The store page: behind the gate, its address, its messages, its time-out and its close paths.
public sealed class StorePageTests : StoreTest
{
    [Fact]
    public void A_wrong_answer_at_the_gate_opens_nothing_and_the_right_one_opens_the_page_with_the_store_table()
    {
        // With pass false the helper types the product plus one, so factors 3 and 4 would give 13
        // instead of 12.
        var gate = StoreScreen.OpenThroughGate(pass: false);
        // Five frames give a page that opened by mistake time to register, so the null check below
        // means something.
        Steps(5);
        Assert.Null(StoreScreen.Mediator);
        ((Gui.GButton)gate.Panel!.GetChild("closeBtn")!).FireClick();

        OpenShown();

        var source = JsonDocument.Parse(File.ReadAllText(Path.Combine(Desktop.ContentCache.FindSources()!, "config", "store_id.json")));
        foreach (var row in source.RootElement.EnumerateArray())
        {
            // The source table is the yardstick: a row with id 101 must have a child named
            // "item101" showing the same name and price text.
            var card = StoreScreen.Page!.GetChild("item" + row.GetProperty("id").GetInt32()) as Gui.GComponent;
            Assert.NotNull(card);
            Assert.Equal(row.GetProperty("name").GetString(), card!.GetChild("name")!.Text);
            Assert.Equal(row.GetProperty("price_string").GetString(), card.GetChild("price")!.Text);
        }
        Assert.NotNull(StoreScreen.Page!.GetChild("redeemCode"));
        Assert.True(string.IsNullOrEmpty(StoreScreen.Notice));
        Assert.True(Logged("[Event][mmsc][userType:0]"));

        // A second open leaves the page as it is.
        var (mediator, view) = (StoreScreen.Mediator, StoreScreen.View);
        // Sent without a gate while the page is up. Same mediator, same view and a single init
        // line together show that nothing was rebuilt.
        AppFacade.GetInstance().SendNotification(StoreNoti.ShowStorePage);
        Assert.Same(mediator, StoreScreen.Mediator);
        Assert.Same(view, StoreScreen.View);
        Assert.Single(Lines, l => l == "[Store][WebPage][init]");
    }

    [Fact]
    public void The_address_carries_the_user_and_the_token_and_no_log_line_does()
    {
        OpenShown();
        StoreScreen.Redeem("NOSUCHCODE42");
        // The refused code brings the page back with a notice in its address. Waiting for that
        // text makes sure the second address has been logged before the lines are counted.
        Assert.True(Run.StepUntil(() => StoreScreen.Notice == "兑换码不正确，请检查后重新输入"));

        var url = StoreScreen.View!.Url!;
        // The token is compared in its escaped form because it sits in a query string. The prefix
        // stops at "&notice=", so the notice's own value is left open.
        Assert.StartsWith(PackageInfo.inst.PaymentUrl + "?ifConvertibility=1&system=ANDROID&uid=" + Proxy.userID + "&token=" + Uri.EscapeDataString(Proxy.token) + "&notice=", url);
        var logged = Lines.Where(l => l.StartsWith("===> url2 : ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, logged.Count);
        // The parameter name must stay in the logged address while the check below forbids the
        // token itself, in messages and stack traces alike.
        Assert.All(logged, l => Assert.Contains("&token=", l, StringComparison.Ordinal));
        Assert.DoesNotContain(Logs.Entries, e => e.Message.Contains(Proxy.token, StringComparison.Ordinal) || e.StackTrace.Contains(Proxy.token, StringComparison.Ordinal));
        Assert.DoesNotContain(Lines, l => l.Contains("NOSUCHCODE42", StringComparison.Ordinal));
        // The typed code has 12 characters: the log keeps the first two, writes ten asterisks and
        // adds the length.
        Assert.True(Logged("[WEBVIEW][ACTIONVALUE][5][CODEVALUE][NO**********(12)]"));
    }

    // path, value, arguments; the notification it sends (none: null) with its body; the error it logs.
    public static readonly TheoryData<string, string?, string[], string?, object?, string?> Messages = new()
    {
        { "action", "abc", [], null, null, "Unable to parse action" },
        { "action", null, [], null, null, "Unable to parse action" },
        { "action", " 7", [], null, null, "Unable to parse action" },
        { "close", "0", [], null, null, "Unable to parse action" },
        { "action", "2", ["itemid", "0"], null, null, null },
        { "action", "2", ["itemid", "x12"], null, null, "Unable to parse itemid" },
        { "action", "2", [], null, null, "Unable to parse itemid" },
        { "action", "5", [], StoreNoti.NetworkRequest_BuyCode, "", null },
        { "action", "1", [], null, null, null },
        { "action", "3", [], StoreNoti.StoreAction, "3", null },
        { "action", "4", [], StoreNoti.StoreAction, "4", null },
        { "action", "6", [], StoreNoti.StoreAction, "6", null },
        { "action", "100", [], StoreNoti.StoreAction, "100", null },
        { "action", "-7", [], StoreNoti.StoreAction, "-7", null },
    };

    [Fact]
    public void Each_page_message_does_what_the_action_table_says()
    {
        // The rows share one open page, so a row that closed it would spoil those after it; the
        // mediator check near the end of the loop catches that.
        OpenShown();
        foreach (var row in Messages)
        {
            var (path, value, args, name, body, error) = ((string)row[0], (string?)row[1], (string[])row[2], (string?)row[3], row[4], (string?)row[5]);
            // Both records are emptied per row, so Assert.Single and the count checks see what
            // this row caused and nothing earlier.
            Seen.Seen.Clear();
            Logs.Clear();
            // Arguments are stored flat as name, value, name, value; Chunk(2) turns ["itemid",
            // "0"] into the pair ("itemid", "0").
            var pairs = args.Chunk(2).Select(p => (p[0], p[1])).ToArray();

            StoreScreen.Post(path, value, pairs);

            var sent = Seen.Seen.Where(s => s.Name is StoreNoti.BuyItem or StoreNoti.NetworkRequest_BuyCode or StoreNoti.StoreAction).ToList();
            if (name is null) Assert.True(sent.Count == 0, $"{path} {value}: sent {string.Join(",", sent)}");
            else Assert.Equal((name, body), Assert.Single(sent));
            var errors = Logs.Messages(LogType.Error).ToList();
            if (error is null) Assert.True(errors.Count == 0, $"{path} {value}: {string.Join(",", errors)}");
            else Assert.Equal(error, Assert.Single(errors));
            // Action 1 sends none of the three notifications, so its log event is the evidence
            // that it was handled.
            if (value == "1") Assert.True(Logged("[Event][mmsc01][userType:0]"));
            Assert.NotNull(StoreScreen.Mediator);
            // Lets a load started by this row end before the next row posts.
            Run.StepUntil(() => !StoreScreen.View!.Loading);
        }
    }

    [Fact]
    public void The_back_action_closes_the_page_and_tells_the_scripts()
    {
        OpenShown();
        StoreScreen.Click(StoreScreen.Page!.GetChild("back")!);

        Assert.Null(StoreScreen.Mediator);
        Assert.Equal((StoreNoti.Store_Mediator_closed, (object?)false), Assert.Single(Seen.Seen));
        Assert.True(Logged("[Event][" + StoreEvents.BackEvent(StoreEvents.Footprint) + "]"));
        // The mediator is gone as soon as the click returns, but the web view's objects are looked
        // for a few frames later, which leaves room for deferred removal.
        Steps(3);
        Assert.Null(GameObject.Find(StoreMediator.WebViewObject));
        Assert.DoesNotContain(Gui.GRoot.Instance.Children, c => c.Name == "WebView");
    }

    [Fact]
    public void The_back_key_closes_the_shown_page()
    {
        OpenShown();
        // The key stays down for two frames so that the app's per-frame input check can see it
        // before it is released.
        Run.Host.Input.PressKey(KeyCode.Escape);
        Steps(2);
        Run.Host.Input.ReleaseKey(KeyCode.Escape);

        Assert.Null(StoreScreen.Mediator);
        Assert.Equal((StoreNoti.Store_Mediator_closed, (object?)false), Assert.Single(Seen.Seen));
    }

    [Fact]
    public void A_document_of_another_origin_is_not_obeyed()
    {
        OpenShown();
        // Same server and path under another host name: the document loads normally, yet its
        // origin differs from the store address.
        var foreign = StoreScreen.View!.Url!.Replace("127.0.0.1", "localhost", StringComparison.Ordinal);
        StoreScreen.View.Load(foreign);
        Assert.True(Run.StepUntil(() => StoreScreen.View.Url == foreign && !StoreScreen.View.Loading));

        StoreScreen.Post("0");
        // On the store's own page action 5 sends NetworkRequest_BuyCode, so the empty record below
        // shows that the message was dropped.
        StoreScreen.Post("5", ("code", "ABCDEF"));

        Assert.NotNull(StoreScreen.Mediator);
        Assert.Empty(Seen.Seen);
        Assert.True(Logged("[WEBVIEW][MESSAGE] ignored: the view does not show the store's page."));
    }

    [Fact]
    public void A_page_that_never_reports_ready_closes_after_20_seconds_without_the_closed_notification()
    {
        // No store page answers at this address, so the ready report never comes and the time-out
        // has to act.
        PackageInfo.inst.PaymentUrl = Run.Backend.BaseUrl + "/nowhere/";
        var opened = Time.timeAsDouble;
        AppFacade.GetInstance().SendNotification(StoreNoti.ShowStorePage);
        Assert.NotNull(AppFacade.GetInstance().RetrieveMediator<Loading.LoadingMediator>());

        // Still open at 19.5 seconds and closed between 19.9 and 20.5: the two checks bracket the
        // limit from both sides.
        Wait(19.5);
        Assert.NotNull(StoreScreen.Mediator);
        Assert.True(Run.StepUntil(() => StoreScreen.Mediator is null));

        Assert.InRange(Time.timeAsDouble - opened, 19.9, 20.5);
        // Closing by the back button or key records Store_Mediator_closed; closing by time-out
        // must leave the record empty.
        Assert.Empty(Seen.Seen);
        Assert.True(Run.StepUntil(() => AppFacade.GetInstance().RetrieveMediator<Loading.LoadingMediator>() is null));
    }

    [Fact]
    public void A_stale_time_out_never_closes_a_page_opened_after_it()
    {
        PackageInfo.inst.PaymentUrl = Run.Backend.BaseUrl + "/nowhere/";
        AppFacade.GetInstance().SendNotification(StoreNoti.ShowStorePage);
        Wait(5);
        AppFacade.GetInstance().RemoveMediator<StoreMediator>();
        Wait(5);
        AppFacade.GetInstance().SendNotification(StoreNoti.ShowStorePage);
        var second = StoreScreen.Mediator;

        // The first page opened at 0 s and was removed at 5 s; the second opened at 10 s. This
        // wait ends at 20.5 s, past the first page's limit, and the next at 30.5 s, past the
        // second's own.
        Wait(10.5);
        Assert.Same(second, StoreScreen.Mediator);
        Wait(10);
        Assert.Null(StoreScreen.Mediator);
    }

    [Fact]
    public void A_store_address_over_plain_http_to_the_network_is_not_loaded()
    {
        PackageInfo.inst.PaymentUrl = "http://pay.example/appSell/";
        AppFacade.GetInstance().SendNotification(StoreNoti.ShowStorePage);
        Steps(10);

        // The mediator and its view do exist here; what must be missing is a loaded address.
        Assert.Null(StoreScreen.View!.Url);
        Assert.True(Logged("@@@[Store] the store address is neither https nor loopback; the page is not opened."));
        Assert.DoesNotContain(Lines, l => l.StartsWith("===> url2", StringComparison.Ordinal));
    }
}
