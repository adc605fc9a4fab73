/*
 * Exercises the host activity's call surface: lookup of a method by name and arguments, delivery
 * of callbacks to a named object, and the clipboard, package, device and upgrade calls. Calls with
 * a return type answer at once. The others answer through a callback that arrives only with the
 * next frame, so the tests call, step once and then read the recorder.
 */
using Engine;

namespace Host.Tests;

public sealed class HostActivityTests : HostTest
{
    [Fact]
    public void Callbacks_reach_the_named_object_in_a_later_frame()
    {
        Headless.Step();
        // Both callbacks must arrive in the very next frame and in sending order: if sent is 12,
        // both are recorded with frame 13.
        var sent = Time.frameCount;
        Activity.SendCallback("OnWxLoginResp", "one");
        Activity.SendCallback("OnOAIDMsgResp", "two");

        Assert.Empty(Callbacks.Calls);
        Headless.Step();

        Assert.Equal([("OnWxLoginResp", "one", sent + 1), ("OnOAIDMsgResp", "two", sent + 1)], Callbacks.Calls);
    }

    [Fact]
    public void A_callback_without_its_receiver_is_dropped_with_a_warning()
    {
        // DestroyImmediate takes the receiver away at once, so no object of that name is left
        // whether the lookup happens on sending or on delivery.
        Engine.Object.DestroyImmediate(Callbacks.gameObject);
        Activity.SendCallback("OnWxLoginResp", "lost");
        Headless.Step();

        Assert.True(Logs.Contains(LogType.Warning, "no object named NativeToAppBridge"));
    }

    [Fact]
    public void WeChat_sign_in_answers_that_WeChat_is_not_installed()
    {
        Activity.Call("wechatLogin");
        Headless.Step();

        var answer = Assert.Single(Callbacks.Texts("OnWxLoginResp"));
        Assert.Contains("\"errCode\":-5", answer);
        Assert.Contains("未安装微信", answer);
    }

    /// <summary>
    /// The cases are an unknown name, one argument too many, a number where text is expected, and
    /// two arguments for a call that takes seven.
    /// </summary>
    [Theory]
    [InlineData("noSuchMethod", new object[0])]
    [InlineData("wechatLogin", new object[] { "extra" })]
    [InlineData("CopyTextToClipboard", new object[] { 5 })]
    [InlineData("gamePay", new object[] { "a", "b" })]
    public void Unknown_methods_and_wrong_arguments_fail_as_a_host_would(string method, object[] args) =>
        Assert.Throws<HostCallException>(() => Activity.Call(method, args));

    [Fact]
    public void Channel_clipboard_packages_and_device_identifiers()
    {
        Activity.Call("CopyTextToClipboard", "邀请码 7QX2");

        Assert.Equal("desktop", Activity.Call<string>("GetChannel"));
        Assert.Equal("邀请码 7QX2", Activity.Clipboard.Text);
        Assert.Contains(HostSettings.WeChatPackage, Activity.Call<string[]>("getInstalledPackages", 0));
        Assert.Null(Activity.Call<object?>("getLaunchIntentForPackage", "com.example.other"));
        var id = Activity.Call<string>("getAndroidId");
        Assert.Matches("^[0-9a-f]{16}$", id);
        // Asked a second time to show that the identifier stays the same between calls and is not
        // made anew for each one.
        Assert.Equal(id, Activity.Call<string>("getAndroidId"));
        Assert.Equal("", Activity.CallStatic<string>("GetDeviceIMEI"));
        // The same name that answers through CallStatic throws as an instance call, so the two
        // kinds of method are looked up separately.
        Assert.Throws<HostCallException>(() => Activity.Call<string>("GetDeviceIMEI"));
    }

    [Fact]
    public void The_identifier_for_advertisers_comes_back_by_callback()
    {
        Activity.Call("GetDeviceOAID", "certificate text");
        Headless.Step();

        Assert.Equal(Activity.Device.Oaid, Assert.Single(Callbacks.Texts("OnOAIDMsgResp")));
    }

    [Fact]
    public void The_quiet_upgrade_fails_and_the_manual_one_keeps_the_address()
    {
        // The quiet call fails by throwing to its caller, not by a callback, so there is nothing
        // to step for.
        Assert.Throws<HostCallException>(() => Activity.Call("autoUpgrade", "https://dl.example/app.apk"));

        Activity.Call("appUpgrade", "F", "https://dl.example/app.apk");

        Assert.Equal("https://dl.example/app.apk", Activity.Upgrade.LastUrl);
    }
}
