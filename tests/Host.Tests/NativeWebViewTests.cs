/*
 * Each test loads a JSON page model from the local server into a NativeWebView and looks up the
 * GUI objects built from it by their child names. LoadPage is the usual start: it sets the
 * server's answer, loads Address and steps frames until the page is there. What the controls post
 * collects in the messages list, beginning with the page's own ready message. Loading does not
 * show the view, so tests that need it visible call Show themselves.
 */
using Engine;
using Gui;

namespace Host.Tests;

// The desktop web view: a page model fetched and drawn, its controls' messages, the show transition
// on the stepped clock, the back key, and addresses kept out of the log.
public sealed class NativeWebViewTests : HostTest
{
    /// <summary>
    /// Part of the query in Address, so a log entry that quotes the loaded address can be found by
    /// searching for this text.
    /// </summary>
    private const string Secret = "token-that-must-not-be-logged";
    private readonly List<WebViewMessage> messages = [];
    private readonly NativeWebView view;

    /// <summary>
    /// Runs after the HostTest constructor, so the screen size is set on the fresh GRoot and before
    /// the view is built. Subscribing before any load makes sure the ready message is not missed.
    /// </summary>
    public NativeWebViewTests()
    {
        GRoot.Instance.SetScreenSize(1280, 720);
        view = NativeWebView.Create(new GameObject("WEBVIEWGO"));
        view.MessageReceived += messages.Add;
    }

    private string Page(string picture = "/page/pic.png") => $$"""
        {
          "title": "会员商店", "notice": "购买成功",
          "items": [ { "id": 101, "name": "月度会员", "description": "30天", "price": "¥30", "picture": "{{picture}}",
                       "buy": { "path": "action", "args": { "value": "2", "itemid": "101" } } } ],
          "restore": { "path": "action", "args": { "value": "1" } },
          "redeem": { "path": "action", "args": { "value": "5", "code": "" } },
          "back": { "path": "action", "args": { "value": "0" } },
          "ready": { "path": "action", "args": { "value": "99" } }
        }
        """;

    private string Address => Server.Url("/page/?uid=41&token=" + Secret);

    /// <summary>
    /// Without a body the standard page is served, with its picture on the server's own address.
    /// The wait also asks for a Url, because a view that has loaded nothing has none and must not
    /// count as finished.
    /// </summary>
    private void LoadPage(string? body = null)
    {
        Server.Override("/page/", body ?? Page(Server.Url("/page/pic.png")));
        view.Load(Address);
        Assert.True(Headless.StepUntil(() => !view.Loading && view.Url is not null));
    }

    [Fact]
    public void The_page_model_is_drawn_hidden_and_the_page_reports_ready()
    {
        LoadPage();

        Assert.Equal(Address, view.Url);
        Assert.False(view.IsShown);
        Assert.False(view.Page!.Parent!.Visible);
        var card = (GComponent)view.Page.GetChild("item101")!;
        Assert.Equal("月度会员", card.GetChild("name")!.Text);
        Assert.Equal("¥30", card.GetChild("price")!.Text);
        Assert.Equal("购买成功", view.Page.GetChild("notice")!.Text);
        // Nobody has clicked yet: the model's ready entry is posted by itself once the page is
        // drawn, and exactly once.
        var ready = Assert.Single(messages);
        Assert.Equal(("uniwebview://action?value=99", "action", "99"), (ready.RawMessage, ready.Path, ready.Args["value"]));
    }

    [Fact]
    public void Each_control_posts_its_action_and_the_redeem_field_its_typed_code()
    {
        LoadPage();
        // Drops the ready message, so the list and the index below count clicks only.
        messages.Clear();

        ((GButton)((GComponent)view.Page!.GetChild("item101")!).GetChild("buy")!).FireClick();
        ((GButton)view.Page.GetChild("restore")!).FireClick();
        ((GTextInput)view.Page.GetChild("redeemCode")!).Text = " A&B 7 ";
        ((GButton)view.Page.GetChild("redeemButton")!).FireClick();
        ((GButton)view.Page.GetChild("back")!).FireClick();

        // The typed text loses its outer spaces and takes the place of the model's empty code. In
        // the raw message it is escaped to A%26B%207, so its ampersand can't begin a new argument,
        // while Args holds the readable form.
        Assert.Equal(["uniwebview://action?value=2&itemid=101", "uniwebview://action?value=1", "uniwebview://action?value=5&code=A%26B%207",
            "uniwebview://action?value=0"], messages.Select(m => m.RawMessage));
        Assert.Equal("A&B 7", messages[2].Args["code"]);
    }

    [Fact]
    public void Showing_fades_and_slides_in_over_its_time_and_hiding_is_at_once()
    {
        LoadPage();
        var frame = view.Page!.Parent!;
        var completed = 0;
        view.Show(0.4f, () => completed++);
        var start = Time.timeAsDouble;

        // Halfway through the 0.4 seconds the frame must be partly transparent and still off its
        // resting place at Y 0. The bounds are wide, so the exact easing curve stays open.
        Assert.True(Headless.StepUntil(() => Time.timeAsDouble - start >= 0.2));
        Assert.InRange(frame.Alpha, 0.3f, 0.95f);
        Assert.InRange(frame.Y, 1, frame.Height);
        Assert.Equal(0, completed);
        Assert.True(Headless.StepUntil(() => completed > 0));
        // The end is noticed only at a frame boundary, hence a range around 0.4 seconds and not an
        // exact value.
        Assert.InRange(Time.timeAsDouble - start, 0.39, 0.45);
        Assert.Equal((1f, 0f), (frame.Alpha, frame.Y));

        // A page shown already stays as it is.
        view.Show(0.4f, () => completed++);
        // No frame is stepped in between: a second Show calls its completion at once and leaves
        // alpha and position at their end values.
        Assert.Equal((2, 1f, 0f), (completed, frame.Alpha, frame.Y));

        view.Hide();
        Assert.False(view.IsShown);
        Assert.False(frame.Visible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_closes_the_shown_view_only_when_allowed(bool allowed)
    {
        LoadPage();
        view.Show(0, null);
        var asked = 0;
        // Counts the questions as well as answering them, so that one key press, held for one
        // frame and then released, is seen to ask just once.
        view.ShouldClose = () => { asked++; return allowed; };

        Headless.Input.PressKey(KeyCode.Escape);
        Headless.Step();
        Headless.Input.ReleaseKey(KeyCode.Escape);
        Headless.Step();

        Assert.Equal(1, asked);
        // The conversion to bool tells whether the engine object is still alive, so an allowed
        // close destroys the view, while a refused one keeps it.
        Assert.Equal(!allowed, (bool)view);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not an address")]
    public void Only_http_and_https_addresses_are_loaded(string address)
    {
        view.Load(address);
        Headless.Step();

        // A refused address leaves no trace in the view, unlike a failed fetch, which sets Url and
        // draws an error page.
        Assert.Null(view.Url);
        Assert.Null(view.Page);
    }

    [Fact]
    public void A_page_that_does_not_load_shows_its_error_and_no_address_reaches_the_log()
    {
        // The refusal still counts as a finished load with a Url, so the wait below ends; the page
        // then holds an error text and posts no ready message.
        Server.Override("/page/", """{"status":"refused"}""", status: 403);
        view.Load(Address);
        Assert.True(Headless.StepUntil(() => !view.Loading && view.Url is not null));

        Assert.Equal("页面没有打开，请稍后再试。", view.Page!.GetChild("error")!.Text);
        Assert.Empty(messages);
        Assert.DoesNotContain(Logs.Entries, e => e.Message.Contains(Secret, StringComparison.Ordinal) || e.Message.Contains("/page/", StringComparison.Ordinal));
    }

    [Fact]
    public void Pictures_come_from_the_pages_own_origin_only()
    {
        // Only the host name changes. Both names lead to the same machine, so the picture could be
        // fetched, but they are different origins.
        LoadPage(Page(Server.Url("/page/pic.png").Replace("127.0.0.1", "localhost", StringComparison.Ordinal)));
        Headless.Step(30);

        // The thirty steps before this give a wrongly started fetch time to reach the server and
        // be counted.
        Assert.Equal(0, Server.Hits("/page/pic.png"));
        Assert.Null(((GLoader)((GComponent)view.Page!.GetChild("item101")!).GetChild("picture")!).Texture);
    }
}
