/*
 * Tests the desktop platform object in both directions: calls from the scripts into the host, and
 * host callbacks that come back as facade notifications. Each test gets a freshly installed host
 * and a recorder for the notifications of interest. PlatformUtil.GetInstance creates the platform
 * together with the NativeToAppBridge receiver, so tests of callbacks call it first, then send,
 * then step the engine to have the message delivered. Tests that need another host, or none,
 * uninstall the first one and clear the cached platform before asking for it again.
 */
using Engine;
using GameSystems.App;
using Host;

namespace App.Tests.Platform;

/// <summary>
/// The platform, the receiver and the facade are static, so these tests must not overlap with
/// others that use them; xunit runs the classes of one collection one after another.
/// </summary>
[Collection(AnalyticsCollection.Name)]
public sealed class PlatformBridgeTests : PlatformTest
{
    private readonly HostActivity activity;
    private readonly NotificationRecorder recorder = new(
        NotificationStatics.WxLoginRespCommand, NotificationStatics.WxQrCodeLoadCommand, NotificationStatics.WxQrCodeScannedCommand,
        NotificationStatics.WxQrLoginRespCommand, NotificationStatics.WxShareFriendsRespCommand, NotificationStatics.OAIDMsgReceived,
        PlatformDesktop.BuySucceeded, PlatformDesktop.BuyFailed, PlatformDesktop.PayInfoNotification);

    public PlatformBridgeTests()
    {
        activity = HostActivity.Install(new HostSettings());
        PlatformUtil.platform = null;
        NativeToAppBridge.instance = null;
        AppFacade.GetInstance().RegisterMediator(recorder);
    }

    public override void Dispose()
    {
        HostActivity.Uninstall();
        PlatformUtil.platform = null;
        NativeToAppBridge.instance = null;
        base.Dispose();
    }

    /// <summary>
    /// The notification names are written out as text while the recorder subscribes through the
    /// constants, so a constant whose value changes fails its row here.
    /// </summary>
    [Theory]
    [InlineData("OnWxLoginResp", "NotificationStatics_WxLoginRespCommand")]
    [InlineData("OnWxQrCodeLoad", "NotificationStatics_WxQrCodeLoadCommand")]
    [InlineData("OnWxQrCodeScanned", "NotificationStatics_WxQrCodeScannedCommand")]
    [InlineData("OnWxQrLoginResp", "NotificationStatics_WxQrLoginRespCommand")]
    [InlineData("OnWxShareFriendsResp", "NotificationStatics_WxShareFriendsRespCommand")]
    [InlineData("OnOAIDMsgResp", "NotificationStatics_OAIDMsgReceived")]
    public void Each_callback_becomes_its_notification_with_the_text_as_body(string callback, string notification)
    {
        // Called for its side effect: the receiver must exist before the host sends to it.
        PlatformUtil.GetInstance();

        activity.SendCallback(callback, "text of " + callback);
        Host.Step();

        Assert.Equal((notification, (object?)("text of " + callback)), Assert.Single(recorder.Seen));
    }

    [Fact]
    public void The_platform_makes_the_receiver_once_and_stays_the_same_object()
    {
        // The receiver is made ahead of the platform to show that the platform adopts an existing
        // one. Its object name matters too, because the host addresses messages by that name.
        var early = NativeToAppBridge.GetInstance();
        var platform = PlatformUtil.GetInstance();

        Assert.Same(platform, PlatformUtil.GetInstance());
        Assert.Same(early, NativeToAppBridge.GetInstance());
        Assert.Same(early.gameObject, GameObject.Find("NativeToAppBridge"));
        Assert.Equal("ANDROID", platform.PlatformName());
        Assert.Equal(99, platform.GetOperationalCapability());
        Assert.False(platform.IsAllowedNotification());
        Assert.Equal("desktop", platform.GetChannel());
    }

    [Fact]
    public void A_device_token_is_kept_and_StopWXqrAuth_reaches_the_host()
    {
        PlatformUtil.GetInstance();
        // The arguments are the receiver's object name, the method to call and its text. Both
        // messages wait in the queue and are delivered by the single step below.
        activity.Messenger.Send("NativeToAppBridge", "SaveDeviceToken", "device-77");
        activity.Messenger.Send("NativeToAppBridge", "StopWXqrAuth", "");
        Host.Step();

        Assert.Equal("device-77", PlayerPrefs.GetString("UserIOSDeviceToken"));
        Assert.False(activity.QrSignIn.IsRunning);
    }

    /// <summary>
    /// Only the text 0 counts as paid; negative codes and an empty text are failures. No store
    /// proxy is registered in this class, so the item falls back to 0.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("-2", false)]
    [InlineData("", false)]
    [InlineData("-1", false)]
    public void A_payment_result_without_the_store_reports_item_0(string result, bool success)
    {
        PlatformUtil.GetInstance();

        activity.SendCallback("AndroidPayResponse", result);
        Host.Step();

        var (name, body) = Assert.Single(recorder.Seen);
        Assert.Contains(Logs.Messages(LogType.Log), m => m == "pay result string = " + result);
        if (success)
        {
            Assert.Equal(PlatformDesktop.BuySucceeded, name);
            Assert.Equal(0, body);
        }
        else
        {
            Assert.Equal(PlatformDesktop.BuyFailed, name);
            // The body changes its shape with the outcome: a plain int for success, a table with
            // itemId and errorCode for failure.
            var table = Assert.IsType<Dictionary<string, object>>(body);
            Assert.Equal(0, table["itemId"]);
            Assert.Equal("安卓购买失败", table["errorCode"]);
        }
    }

    [Fact]
    public void GamePay_hands_the_item_to_the_scripts_when_the_payment_app_is_there()
    {
        // The notification goes out within the call, so no step is needed, and the item stays the
        // string it was given.
        PlatformUtil.GetInstance().GamePay("12");

        Assert.Equal((PlatformDesktop.PayInfoNotification, (object?)"12"), Assert.Single(recorder.Seen));
    }

    [Fact]
    public void Without_WeChat_the_calls_that_need_it_show_their_alerts_and_call_nothing()
    {
        HostActivity.Uninstall();
        var bare = HostActivity.Install(new HostSettings { InstalledPackages = [] });
        // Without this the cached platform of the constructor's set-up could be handed out again
        // instead of one made under the bare host.
        PlatformUtil.platform = null;
        var platform = PlatformUtil.GetInstance();

        platform.WXLogin();
        platform.WXShareFriends("aGk=", "1");
        platform.GamePay("3");
        platform.MiniProgram("gh_1", 0, "pages/a");
        Host.Step(2);

        // Each entry is title, bar, text, in call order. All four appear although none is
        // confirmed, because the recording alert notes its text before it starts to wait.
        Assert.Equal(["提示|请安装微信后进行登录。", "提示|请安装微信后进行分享。", "提示|请确认安装微信后进行支付。", "提示|请安装微信后进行下一步。"],
            Alerts);
        Assert.Empty(recorder.Seen);
        Assert.Equal(0, bare.Messenger.Pending);
        Assert.False(platform.IsInstallWeXin());
    }

    [Fact]
    public void With_the_stand_in_WeChat_the_sign_in_answers_that_WeChat_is_missing()
    {
        // The default host settings count WeChat as installed, so the call gets past the alert and
        // the refusal arrives as a sign-in response instead.
        PlatformUtil.GetInstance().WXLogin();
        Host.Step();

        var (name, body) = Assert.Single(recorder.Seen);
        Assert.Equal(NotificationStatics.WxLoginRespCommand, name);
        Assert.Contains("-5", (string)body!);
        Assert.Empty(Alerts);
    }

    [Fact]
    public void Each_QR_attempt_sends_a_new_state_of_four_letters()
    {
        var states = Enumerable.Range(0, 20).Select(_ => PlatformDesktop.NewState()).ToList();

        Assert.All(states, s => Assert.Matches("^[a-z]{4}$", s));
        // Four letters give 26^4 = 456 976 states, so repeats among 20 are rare; the bound still
        // tolerates up to four of them.
        Assert.True(states.Distinct().Count() > 15);
    }

    [Fact]
    public void Host_failures_give_empty_identifiers_with_an_error_line()
    {
        HostActivity.Uninstall();
        PlatformUtil.platform = null;
        var platform = PlatformUtil.GetInstance();

        Assert.False(platform.IsInstallWeXin());
        // Has to come before the identifier calls, which do write error lines: asking for WeChat
        // without a host answers false silently.
        Assert.Empty(Logs.Entries);
        Assert.Equal("", platform.GetAndroidID());
        Assert.Equal("", platform.GetAndroidIMEI());
        Assert.False(platform.IsInstallApp("com.example.app"));
        Assert.Contains(Logs.Messages(LogType.Error), m => m.StartsWith("@@@@@@[PlatformAndroid] GetAndroidID() failed : "));
        Assert.Contains(Logs.Messages(LogType.Error), m => m.StartsWith("@@@@@@[PlatformAndroid] GetAndroidIMEI() failed : "));
        // The two push calls do not fall back to an empty answer; they throw whether or not the
        // caller expects it.
        Assert.Throws<NotImplementedException>(platform.OpenPushSystemSetting);
        Assert.Throws<NotImplementedException>(platform.RequestPushAuth);
    }

    [Fact]
    public void Host_calls_pass_their_arguments_through()
    {
        var platform = PlatformUtil.GetInstance();

        platform.CopyTextToClipboard("分享码 22");
        platform.AppUpdate("https://dl.example/app.apk");
        // Nothing is asserted about this call beyond its returning normally for an app that is not
        // there.
        platform.OpenApp("com.example.absent");

        Assert.Equal("分享码 22", activity.Clipboard.Text);
        Assert.Equal("https://dl.example/app.apk", activity.Upgrade.LastUrl);
        Assert.Matches("^[0-9a-f]{16}$", platform.GetAndroidID());
    }

    [Fact]
    public void The_identifier_for_advertisers_without_its_certificate_answers_by_notification()
    {
        PlatformUtil.GetInstance().GetAndroidOAID();

        // The error text takes the place of the identifier in the same notification, so a listener
        // has to tell them apart by the body.
        var (name, body) = Assert.Single(recorder.Seen);
        Assert.Equal(NotificationStatics.OAIDMsgReceived, name);
        Assert.StartsWith("@@@@@@[OAID][VessaErr]: GetAndroidOAID()", (string)body!);
    }
}
