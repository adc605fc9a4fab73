/*
 * Answers the invitation, channel campaign and prize address requests. Register ties each op code
 * to a private method, which gets the user id from the request context. Invitation and Channel
 * start from a stored campaign answer and overwrite the parts that depend on the user. The two
 * address methods validate first and then save a record under the user id and a kind, and
 * ChannelYear reports whether the record that SaveChannelYear writes exists.
 */
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// Invitations, the channel campaigns and the postal addresses given for their prizes. Names, phones
// and addresses are stored for the prize and appear in no log line.
internal sealed class InvitationHandlers(Users users, Crystals crystals, Addresses addresses, Coupons coupons, CampaignAnswers answers)
    : IOpHandlerGroup
{
    /// <summary>
    /// ChannelYear looks up the same kind that SaveChannelYear saves under, so changing the text
    /// hides addresses already stored. InitAddress uses enum names as kinds in the same store, so
    /// this text must differ from each of them.
    /// </summary>
    public const string ChannelYearKind = "channel_year";
    public const int MaxAddress = 200;

    public void Register(OpTable table)
    {
        table.Signed<InvitationForBookReq, InvitationForBookResp>(OpCode.InvitationForBook, (context, _) => Invitation(context.UserId));
        table.Signed<UserChannelYearInfoReq, UserChannelYearInfoResp>(OpCode.UserChannelYearInfo, (context, _) => ChannelYear(context.UserId));
        table.Change<UserChannelYearSaveAddressReq, UserChannelYearSaveAddressResp>(OpCode.UserChannelYearSaveAddress, (context, req) => SaveChannelYear(context.UserId, req));
        table.Change<InitAddressReq, InitAddressResp>(OpCode.InitAddress, (context, req) => InitAddress(context.UserId, req));
        table.Signed<NovUserChannelReq, NovUserChannelResp>(OpCode.NovUserChannel, (context, _) => Channel(context.UserId));
    }

    private InvitationForBookResp Invitation(long userId)
    {
        var reply = answers.Get<InvitationForBookResp>((int)OpCode.InvitationForBook, 0);
        reply.Result = ResultCode.Success;
        reply.IsJoined = crystals.WasInvited(userId);
        // Add appends to the list, so without Clear any names held in the stored answer would be
        // mixed with the user's own.
        reply.InvitedUsers.Clear();
        reply.InvitedUsers.Add(crystals.Invited(userId, newOnly: false).Select(name => new UserBasic { Nickname = name }));
        return reply;
    }

    /// <summary>
    /// A missing user or channel becomes an empty string, because a protobuf string field throws
    /// when it is given null.
    /// </summary>
    private UserChannelYearInfoResp ChannelYear(long userId) => new()
    {
        Result = ResultCode.Success,
        Status = addresses.Find(userId, ChannelYearKind) is not null,
        ChannelName = users.Find(userId)?.Channel ?? "",
    };

    private UserChannelYearSaveAddressResp SaveChannelYear(long userId, UserChannelYearSaveAddressReq req)
    {
        // Protobuf keeps enum numbers it does not know, so an undefined type can arrive here. The
        // type is only checked: the record goes under the one channel year kind whatever its
        // value.
        if (!Enum.IsDefined(req.Type)) return new UserChannelYearSaveAddressResp { Result = ResultCode.DataError };
        if (Check(req.Username, req.Phone, req.Address, "") is { } refused) return new UserChannelYearSaveAddressResp { Result = refused };
        addresses.Save(userId, ChannelYearKind, new AddressRecord(req.Username, req.Phone, req.Address, ""));
        return new UserChannelYearSaveAddressResp { Result = ResultCode.Success, Status = true };
    }

    private InitAddressResp InitAddress(long userId, InitAddressReq req)
    {
        if (!Enum.IsDefined(req.Type)) return new InitAddressResp { Result = ResultCode.DataError };
        if (Check(req.Name, req.Phone, req.Address, req.Nickname) is { } refused) return new InitAddressResp { Result = refused };
        // The kind is the enum member's name, so each type keeps its own address, and renaming a
        // member would cut off what was saved under the old name.
        addresses.Save(userId, req.Type.ToString(), new AddressRecord(req.Name, req.Phone, req.Address, req.Nickname));
        return new InitAddressResp { Result = ResultCode.Success, Flag = true };
    }

    // The stored channel campaign, with the user's channel coupon when the user holds one.
    private NovUserChannelResp Channel(long userId)
    {
        var reply = answers.Get<NovUserChannelResp>((int)OpCode.NovUserChannel, 0);
        reply.Result = ResultCode.Success;
        // Without a channel the id compared is 0. When no coupon matches, null replaces any coupon
        // the stored answer held.
        reply.Coupon = coupons.All(userId).FirstOrDefault(c => c.CouponId == (reply.Channel?.CouponId ?? 0)) is { } held ? CodeHandlers.ToMessage(held) : null;
        return reply;
    }

    private static ResultCode? Check(string name, string phone, string address, string nickname)
    {
        // Missing values are told apart from malformed ones. A name of three spaces trims to
        // nothing and gives ProtocParaLost, while a phone of three spaces passes this line and
        // fails IsPhone below. The nickname may be empty.
        if (name.Trim().Length == 0 || phone.Length == 0 || address.Trim().Length == 0) return ResultCode.ProtocParaLost;
        if (!Limits.Fits(name, Limits.Name) || !Limits.IsPhone(phone) || !Limits.Fits(address, MaxAddress) || !Limits.Fits(nickname, Limits.Name))
            return ResultCode.ProtocParaExcption;
        return null;
    }
}
