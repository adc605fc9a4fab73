/*
 * Plays both sides of a QR sign-in: the app starts it through wxQRLogin, and an HttpClient stands
 * in for the phone that opens the code's address and confirms. While frames are stepped, the host
 * polls the server's status route and reports by callback, first the address, then the scan, then
 * the authorisation code. An attempt that expires or can't start ends with an empty code in that
 * last callback.
 */
namespace Host.Tests;

public sealed class QrSignInTests : HostTest
{
    private static readonly HttpClient phone = new();

    private void StartSignIn(string state = "qzmk") =>
        Activity.Call("wxQRLogin", "wx-app", "nonce1", "1714550400", "sig", "snsapi_userinfo", state);

    /// <summary>
    /// Steps until the address has been reported; Single also fails the test if it was reported
    /// more than once by then.
    /// </summary>
    private string ShownCode()
    {
        Assert.True(Headless.StepUntil(() => Callbacks.Texts("OnWxQrCodeLoad").Any()));
        return Callbacks.Texts("OnWxQrCodeLoad").Single();
    }

    [Fact]
    public async Task Scanning_and_confirming_brings_the_authorisation_code_back()
    {
        StartSignIn();
        var qrUrl = ShownCode();
        Assert.StartsWith(Server.BaseUrl + "/platform/wxqr/scan?uuid=", qrUrl);
        // Takes what follows the first equals sign, so an address ending in scan?uuid=ab12 gives
        // ab12. This holds because uuid is the first query field, as checked above.
        var uuid = qrUrl[(qrUrl.IndexOf('=') + 1)..];

        var page = await phone.GetStringAsync(qrUrl);
        Assert.Contains("确认登录", page);
        Assert.True(Headless.StepUntil(() => Callbacks.Texts("OnWxQrCodeScanned").Any()));
        // A scan alone must not finish the sign-in; the confirmation has not been sent yet.
        Assert.Empty(Callbacks.Texts("OnWxQrLoginResp"));

        var confirmed = await phone.PostAsync(Server.Url("/platform/wxqr/confirm"), new FormUrlEncodedContent([new("uuid", uuid)]));
        Assert.True(confirmed.IsSuccessStatusCode);
        Assert.True(Headless.StepUntil(() => Callbacks.Texts("OnWxQrLoginResp").Any()));

        var code = Callbacks.Texts("OnWxQrLoginResp").Single();
        Assert.Matches("^[0-9a-f]{32}$", code);
        Assert.Equal("qzmk", Server.Services.QrSignIns.Find(uuid)!.State);
        // Redeeming gives the app id the first time and null the second, so a code is good for one
        // use.
        Assert.Equal("wx-app", Server.Services.QrSignIns.Redeem(code));
        Assert.Null(Server.Services.QrSignIns.Redeem(code));
        Assert.Single(Callbacks.Texts("OnWxQrCodeScanned"));
        Assert.False(Activity.QrSignIn.IsRunning);
    }

    [Fact]
    public void An_expired_code_ends_the_attempt_with_an_empty_code()
    {
        StartSignIn();
        ShownCode();

        // Moves only the server's clock. The attempt learns of the expiry while frames are
        // stepped, so the test doesn't wait six minutes.
        ServerTime.Advance(TimeSpan.FromMinutes(6));

        Assert.True(Headless.StepUntil(() => Callbacks.Texts("OnWxQrLoginResp").Any()));
        Assert.Equal("", Callbacks.Texts("OnWxQrLoginResp").Single());
    }

    [Fact]
    public void Stopping_the_attempt_stops_asking_the_server()
    {
        StartSignIn();
        ShownCode();
        // Two requests show that polling really repeats; otherwise the silence after the stop
        // would prove nothing.
        Assert.True(Headless.StepUntil(() => Server.Hits("/platform/wxqr/status") >= 2));
        var polls = Server.Hits("/platform/wxqr/status");

        Activity.Call("stopWXAuth");
        Headless.StepSeconds(5);

        // A poll already on the wire when the attempt stopped may still arrive; nothing after it.
        Assert.InRange(Server.Hits("/platform/wxqr/status"), polls, polls + 1);
        Assert.False(Activity.QrSignIn.IsRunning);
    }

    [Fact]
    public void Without_a_server_the_attempt_fails_at_once()
    {
        // Replaces the activity that HostTest installed with one that has no ServerUrl. The
        // recorder stays in place and gets the answer, and the base Dispose uninstalls this second
        // activity.
        HostActivity.Uninstall();
        var offline = HostActivity.Install(new HostSettings());

        offline.Call("wxQRLogin", "wx-app", "n", "t", "s", "snsapi_userinfo", "abcd");
        Headless.Step();

        Assert.Equal("", Callbacks.Texts("OnWxQrLoginResp").Single());
    }
}
