/*
 * Runs the app again and again on one data folder, kills it while payments are in flight, and
 * checks the database after each round. A round starts the app, takes the server's address from
 * its output, signs in, places orders as protobuf messages and settles them as form posts. Two
 * collections carry the outcome from round to round: `confirmed` holds the prepay ids the server
 * has answered for, `open` those whose answer was lost. Each round first sends both again, which
 * empties `open`, and only then makes new orders. A closing round without a kill settles what the
 * last kill left.
 */
using System.Net;
using Google.Protobuf;
using Network;
using Xunit.Abstractions;

namespace EndToEnd;

// The app killed (SIGKILL) while its server settles payments from the payment sheet, at moments drawn
// from a seed, then started again on the same data folder: every payment the sheet was told went
// through is kept, a payment sent again is answered as paid without a second grant, and the months of
// membership are exactly as many as the orders paid.
public sealed class KillTrialPurchaseTests : IDisposable
{
    private const int Kills = 10;
    /// <summary>
    /// The store item's id, used both to place the order and to look up its length in the store
    /// table, so price item and expected days can't drift apart.
    /// </summary>
    private const int Month = 101;
    private const int OrdersPerTrial = 3;
    /// <summary>
    /// In milliseconds, the unit of the stored times. It is long because the products outgrow an
    /// int: 40 months of 30 days are about 104 billion.
    /// </summary>
    private const long Day = 24L * 60 * 60 * 1000;
    private const string HomeShown = "Home: the first screen is shown";
    private const string ServerLine = "Local game server: ";
    private const string Buyer = "kill-trial-buyer";

    private readonly string root = Directory.CreateTempSubdirectory("endtoend-killtrial-buy-").FullName;
    private readonly string data;
    /// <summary>
    /// A request that gets no answer in this time fails its task, which counts as unanswered after
    /// a kill but fails the test during a resend.
    /// </summary>
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };

    private readonly ITestOutputHelper output;

    public KillTrialPurchaseTests(ITestOutputHelper output)
    {
        this.output = output;
        data = KillTrial.NewDataFolder(root);
    }

    public void Dispose()
    {
        http.Dispose();
        SharedContent.TryDelete(root);
    }

    /// <summary>
    /// Read from the same store table as the content sources, so a changed month length needs no
    /// change here. `Single` throws if the id is missing or doubled.
    /// </summary>
    private static int MonthDays => System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Desktop.ContentCache.FindSources()!, "config", "store_id.json")))
        .RootElement.EnumerateArray().Single(r => r.GetProperty("id").GetInt32() == Month).GetProperty("days").GetInt32();

    // The app up to its first screen, and its server's address.
    private KillTrialApp Start(string where, out string server)
    {
        var app = new KillTrialApp("--headless", "--data", data);
        Assert.True(app.WaitFor(HomeShown, KillTrial.StartPatience), $"The first screen did not appear ({where}):\n{app.Tail()}");
        // The address is whatever follows the prefix on its line, and that line must be printed
        // before the first screen is reported, or `First` throws. It is read anew at each start.
        server = app.Lines.First(l => l.StartsWith(ServerLine, StringComparison.Ordinal))[ServerLine.Length..].Trim();
        return app;
    }

    /// <summary>
    /// The same code goes out in each round: the test needs the same buyer back, since orders from
    /// earlier rounds are settled with the new token and counted under one user id.
    /// </summary>
    private (string Uid, string Token) SignIn(string server)
    {
        var reply = VisitorLoginResp.Parser.ParseFrom(Call(server, null, OpCode.VisitorLogin, new VisitorLoginReq { Code = Buyer, Channel = "desktop" }));
        Assert.Equal(ResultCode.Success, reply.Result);
        return (reply.User.UserId, reply.Token);
    }

    private string Order(string server, (string Uid, string Token) buyer)
    {
        var reply = WxPayOrderResp.Parser.ParseFrom(Call(server, buyer, OpCode.WxPayOrder, new WxPayOrderReq { StoreId = Month }));
        Assert.Equal(ResultCode.Success, reply.Result);
        return reply.Info.Prepayid;
    }

    /// <summary>
    /// Signing in passes no user, which sends an empty uid and token. The reply must hold exactly
    /// one message with the request's own command number, otherwise `Single` throws.
    /// </summary>
    private byte[] Call(string server, (string Uid, string Token)? user, OpCode op, IMessage request)
    {
        var envelope = new CommonReq { Uid = user?.Uid ?? "", Token = user?.Token ?? "", RequestId = Random.Shared.NextInt64(1, long.MaxValue), Msgarr = { new Submsg { Cmd = (int)op, Body = request.ToByteString() } } };
        using var response = http.Send(new HttpRequestMessage(HttpMethod.Post, server + LocalServer.Routes.Api) { Content = new ByteArrayContent(envelope.ToByteArray()) });
        return CommonResp.Parser.ParseFrom(response.Content.ReadAsStream()).Msgarr.Single(m => m.Cmd == (int)op).Body.ToByteArray();
    }

    // What the payment sheet sends when the parent pays: the order's prepay id with the buyer's id and token.
    private Task<HttpStatusCode> Settle(string server, (string Uid, string Token) buyer, string prepayId) =>
        Task.Run(async () =>
        {
            using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["prepayId"] = prepayId, ["uid"] = buyer.Uid, ["token"] = buyer.Token });
            using var response = await http.PostAsync(server + "/platform/pay/settle", form);
            return response.StatusCode;
        });

    [Fact]
    public async Task A_kill_during_a_payment_keeps_each_confirmed_payment_and_grants_each_order_once()
    {
        var seed = KillTrial.Seed();
        var random = new Random(seed);
        var days = MonthDays;
        var confirmed = new HashSet<string>(StringComparer.Ordinal);
        var open = new List<string>();
        long buyerId = 0;
        for (var trial = 0; trial <= Kills; trial++)
        {
            var delay = TimeSpan.FromMilliseconds(random.NextDouble() * 40);
            var where = trial < Kills
                ? $"seed {seed}, trial {trial}: killed {delay.TotalMilliseconds:F1} ms after {OrdersPerTrial} payments were sent"
                : $"seed {seed}, after the last kill";
            using (var app = Start(where, out var server))
            {
                var buyer = SignIn(server);
                // The database keys its rows by number, the protocol sends the id as text.
                buyerId = long.Parse(buyer.Uid, System.Globalization.CultureInfo.InvariantCulture);
                // The sheet sends again what got no answer, and the answers that came must stay true.
                foreach (var prepayId in open.Concat(confirmed).ToList())
                {
                    var status = await Settle(server, buyer, prepayId);
                    Assert.True(status is HttpStatusCode.OK or HttpStatusCode.Conflict, $"A payment sent again was answered {status} ({where}).");
                    if (confirmed.Contains(prepayId))
                        Assert.True(status == HttpStatusCode.Conflict, $"A payment confirmed before the kill was taken again ({where}).");
                    confirmed.Add(prepayId);
                }
                open.Clear();
                if (trial == Kills)
                {
                    Assert.True(app.Stop(TimeSpan.FromSeconds(30)), $"The app did not close ({where}).");
                    Assert.Equal(0, app.ExitCode);
                }
                else
                {
                    // One payment before, so that the kill falls in a payment and not in the first one's start-up.
                    var first = Order(server, buyer);
                    Assert.Equal(HttpStatusCode.OK, await Settle(server, buyer, first));
                    confirmed.Add(first);
                    var orders = Enumerable.Range(0, OrdersPerTrial).Select(_ => Order(server, buyer)).ToList();
                    var settles = orders.Select(o => Settle(server, buyer, o)).ToList();
                    // The delay runs from this call, not from the requests' arrival, so a short
                    // one may strike before any payment reaches the server. The call blocks this
                    // thread until the kill is sent.
                    app.KillNow(delay);
                    Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), $"The app outlived its kill ({where}).");
                    KillTrial.LockLeft(data, where);
                    for (var i = 0; i < orders.Count; i++)
                    {
                        // A request cut off by the kill ends in an exception; the continuation
                        // turns that into null instead of letting the await throw.
                        var answered = await settles[i].ContinueWith(t => t.IsCompletedSuccessfully ? t.Result : (HttpStatusCode?)null, TaskScheduler.Default);
                        if (answered == HttpStatusCode.OK) confirmed.Add(orders[i]);
                        else open.Add(orders[i]);
                    }
                }
            }

            using var db = KillTrial.Snapshot(data, where);
            var paid = KillTrial.Rows(db, "SELECT prepay_id, paid_at FROM orders WHERE user_id = $buyer AND state = 1",
                r => (Prepay: r.GetString(0), At: r.GetInt64(1)), ("$buyer", buyerId));
            // Only one direction is checked: a payment may be stored though its answer was lost,
            // but none that was answered may be missing.
            var lost = confirmed.Except(paid.Select(p => p.Prepay)).ToList();
            output.WriteLine($"{where}: {open.Count} of {OrdersPerTrial} payments unanswered, {open.Count(paid.Select(p => p.Prepay).Contains)} of them paid");
            Assert.True(lost.Count == 0, $"{lost.Count} payments the sheet was told went through are not paid ({where}).");
            if (paid.Count == 0) continue;
            var (level, end) = KillTrial.Rows(db, "SELECT vip_state, end_time FROM memberships WHERE user_id = $buyer",
                r => (r.GetInt32(0), r.GetInt64(1)), ("$buyer", buyerId)).Single();
            Assert.Equal(1, level);
            // One month from the first payment for each order paid: a second grant would add a month more.
            var expected = paid.Min(p => p.At) + paid.Count * days * Day;
            Assert.True(Math.Abs(end - expected) < 60_000, $"{paid.Count} paid orders give a membership {(end - expected) / (double)Day:F2} days off ({where}).");
        }
        // Ten kills with one settled and three interrupted orders each make 40, all confirmed once
        // the closing round has sent the open ones again.
        Assert.Equal(Kills * (OrdersPerTrial + 1), confirmed.Count);
        Assert.Empty(KillTrial.Leftovers(data));
    }
}
