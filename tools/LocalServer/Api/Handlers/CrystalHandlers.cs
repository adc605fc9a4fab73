/*
 * Shows a user's crystal balance and new invitations, credits crystals, and lists the gifts. State
 * only reads, and the separate read operation is the one that calls Credit. The state and goods
 * replies start from a stored campaign answer, on which the code sets the result and, for the
 * state, the user's own figures.
 */
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// The crystal exchange: crystals earned by invitations, credited when read, and the gifts on offer.
internal sealed class CrystalHandlers(Crystals crystals, CampaignAnswers answers) : IOpHandlerGroup
{
    public void Register(OpTable table)
    {
        table.Signed<CrystalExchangeStateReq, CrystalExchangeStateResp>(OpCode.CrystalExchangeState, (context, _) => State(context.UserId));
        table.Change<CrystalExchangeReadReq, CrystalExchangeReadResp>(OpCode.CrystalExchangeRead, (context, _) =>
        {
            crystals.Credit(context.UserId);
            return new CrystalExchangeReadResp { Result = ResultCode.Success, Flag = true };
        });
        table.Signed<CrystalExchangeGoodsReq, CrystalExchangeGoodsResp>(OpCode.CrystalExchangeGoods, (_, _) =>
        {
            var reply = answers.Get<CrystalExchangeGoodsResp>((int)OpCode.CrystalExchangeGoods, 0);
            reply.Result = ResultCode.Success;
            return reply;
        });
    }

    private CrystalExchangeStateResp State(long userId)
    {
        var reply = answers.Get<CrystalExchangeStateResp>((int)OpCode.CrystalExchangeState, 0);
        var fresh = crystals.Invited(userId, newOnly: true);
        reply.Result = ResultCode.Success;
        reply.CrystalCount = crystals.Balance(userId);
        // Three new invitations, for example, announce three times PerInvitation.
        reply.NewCrystalCount = fresh.Count * Crystals.PerInvitation;
        reply.AlertFlag = fresh.Count > 0;
        // Drops names the stored answer may carry, so that only this user's new invitations are
        // listed.
        reply.NewInvitedUsers.Clear();
        reply.NewInvitedUsers.Add(fresh.Select(name => new UserBasic { Nickname = name }));
        return reply;
    }
}
