/*
 * Tests the crystal exchange: crystals earned by invitations, and the list of gifts.
 * Server.RecordInvitation leaves new crystals pending, and CrystalExchangeState shows them apart
 * from the balance until CrystalExchangeRead credits them. The gift list is empty until a test
 * stores one with SetCampaignAnswer.
 */
using Network;

namespace LocalServer.Tests.Commerce;

public class CrystalTests : CommerceTestBase
{
    [Fact]
    public async Task Invited_users_earn_crystals_that_reading_credits_once()
    {
        using var inviter = await SignedIn("device-a");
        using var first = await SignedIn("device-b");
        using var second = await SignedIn("device-c");
        // The inviter's id comes first; ids are text in the envelope and numbers here.
        Server.RecordInvitation(long.Parse(inviter.Uid), long.Parse(first.Uid));
        Server.RecordInvitation(long.Parse(inviter.Uid), long.Parse(second.Uid));

        // Read from the options, so the sums below still hold if the starting amount changes.
        var start = Options.StartingCrystals;
        var state = await inviter.Call<CrystalExchangeStateResp>(OpCode.CrystalExchangeState, new CrystalExchangeStateReq());
        // Two invitations give 200 new crystals, 100 for each, while the balance is still the
        // starting one.
        Assert.Equal((ResultCode.Success, start, 200, 2, true), (state.Result, state.CrystalCount, state.NewCrystalCount, state.NewInvitedUsers.Count, state.AlertFlag));

        Assert.True((await inviter.Call<CrystalExchangeReadResp>(OpCode.CrystalExchangeRead, new CrystalExchangeReadReq())).Flag);
        // Nothing is pending any more, so this second read must add nothing: start + 200, not
        // start + 400.
        await inviter.Call<CrystalExchangeReadResp>(OpCode.CrystalExchangeRead, new CrystalExchangeReadReq());

        state = await inviter.Call<CrystalExchangeStateResp>(OpCode.CrystalExchangeState, new CrystalExchangeStateReq());
        Assert.Equal((start + 200, 0, 0, false), (state.CrystalCount, state.NewCrystalCount, state.NewInvitedUsers.Count, state.AlertFlag));
        var book = await inviter.Call<InvitationForBookResp>(OpCode.InvitationForBook, new InvitationForBookReq());
        // IsJoined is about having been invited: false for the inviter, true for the user who was.
        Assert.Equal((2, false), (book.InvitedUsers.Count, book.IsJoined));
        Assert.True((await first.Call<InvitationForBookResp>(OpCode.InvitationForBook, new InvitationForBookReq())).IsJoined);
        // Being invited earns nothing; the invited user's balance stays at the start.
        Assert.Equal(start, (await first.Call<CrystalExchangeStateResp>(OpCode.CrystalExchangeState, new CrystalExchangeStateReq())).CrystalCount);
        // One balance: the account's crystals are the exchange's.
        Assert.Equal(start + 200, (await inviter.Call<UserAccountResp>(OpCode.UserAccount, new UserAccountReq())).JiejingCount);
    }

    [Fact]
    public async Task The_gifts_are_the_stored_ones()
    {
        using var child = await SignedIn("device-a");
        Assert.Empty((await child.Call<CrystalExchangeGoodsResp>(OpCode.CrystalExchangeGoods, new CrystalExchangeGoodsReq())).Data);
        var gift = new Gift { Id = 3, Name = "星球贴纸", Integral = 300, MetaData = new GiftMetaData { ImgUrl = "https://example.org/g.png" } };
        Server.SetCampaignAnswer((int)OpCode.CrystalExchangeGoods, 0, new CrystalExchangeGoodsResp { Data = { gift } });

        var goods = await child.Call<CrystalExchangeGoodsResp>(OpCode.CrystalExchangeGoods, new CrystalExchangeGoodsReq());

        // Assert.Single returns the one gift, which is compared by value, including its nested
        // MetaData.
        Assert.Equal((ResultCode.Success, gift), (goods.Result, Assert.Single(goods.Data)));
    }
}
