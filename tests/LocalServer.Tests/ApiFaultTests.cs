/*
 * Registers faults on a running server, then sends operations through the signed-in Client and
 * looks at what reaches it: an exception, a resent answer, or the time taken. Sign-in comes before
 * the fault is added, and a fault names one operation code, so the other calls of a test are
 * expected to pass untouched.
 */
using System.Diagnostics;
using LocalServer.Api;
using Network;

namespace LocalServer.Tests;

// Replies made slow or cut off as asked: a cut-off change is applied once, and its resend is answered
// as the first send was; a fault with a count is used up.
public sealed class ApiFaultTests : ServerTestBase
{
    [Fact]
    public async Task A_cut_off_reply_fails_the_transfer_and_the_resend_gets_the_change_applied_once()
    {
        await Client.SignInAsVisitor("fault-cut");
        Server.Faults.Add(new ApiFault(ApiFaultKind.Cut, (int)OpCode.ShareUnlockLevel) { Times = 1 });
        var share = new ShareUnlockLevelReq { UnlockLevel = 1 };

        // The transfer breaks inside Post, so Send throws before it can check a status.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => Client.Send(OpCode.ShareUnlockLevel, share, requestId: 77));
        // The repeated id 77 marks this as the same request, and with Times = 1 the fault is
        // spent, so the answer arrives whole.
        var resent = await Client.Call<ShareUnlockLevelResp>(OpCode.ShareUnlockLevel, share, requestId: 77);
        var info = await Client.Call<UserShareUnlockInfoResp>(OpCode.UserShareUnlockInfo, new UserShareUnlockInfoReq());

        Assert.Equal((ResultCode.Success, true), (resent.Result, resent.State));
        Assert.Equal((1, false), (info.UnlockLevel, info.CanShare));
    }

    [Fact]
    public async Task A_slow_fault_holds_only_the_replies_of_its_operation_and_only_as_often_as_asked()
    {
        await Client.SignInAsVisitor("fault-slow");
        // Aimed at UserAccount with one use: of the three timed calls below, the second alone
        // should wait.
        Server.Faults.Add(new ApiFault(ApiFaultKind.Slow, (int)OpCode.UserAccount) { Times = 1, Pause = TimeSpan.FromSeconds(3) });

        var clock = Stopwatch.StartNew();
        await Client.Call<UserShareUnlockInfoResp>(OpCode.UserShareUnlockInfo, new UserShareUnlockInfoReq());
        var other = clock.Elapsed;
        clock.Restart();
        await Client.Call<UserAccountResp>(OpCode.UserAccount, new UserAccountReq());
        var held = clock.Elapsed;
        clock.Restart();
        await Client.Call<UserAccountResp>(OpCode.UserAccount, new UserAccountReq());
        var after = clock.Elapsed;

        // The pause is a lower bound: 3.02 seconds passes, 2.9 does not.
        Assert.True(held >= TimeSpan.FromSeconds(3), $"the reply came after {held}");
        Assert.True(other < TimeSpan.FromSeconds(3) && after < TimeSpan.FromSeconds(3), $"other replies were held too ({other}, {after})");
    }
}
