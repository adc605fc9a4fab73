/*
 * Checks that an alert without its dialog package still ends, so a coroutine waiting on it goes
 * on.
 */
using Engine;
using GameSystems.App;

namespace App.Tests.Platform;

public sealed class AppAlertTests : PlatformTest
{
    [Fact]
    public void Without_the_dialog_package_the_alert_is_logged_and_ends_after_a_pause()
    {
        var run = CoroutineHelper.Run(AppAlert.Dialog("无法连接到服务器", "网络错误"));

        Assert.False(run.isDone);
        Assert.True(Logs.Contains(LogType.Warning, "网络错误: 无法连接到服务器"));
        // Stops half a second short of the pause; the next step passes it.
        Host.StepSeconds(AppAlert.FallbackPause - 0.5);
        Assert.False(run.isDone);
        Host.StepSeconds(1);
        Assert.True(run.isDone);
    }
}
