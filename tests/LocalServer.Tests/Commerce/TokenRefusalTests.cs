/*
 * Sends every listed store and campaign operation twice over: once with a wrong token, which must
 * be refused, and once with a valid one, which must be answered under the operation's own code.
 * Both theories draw on the same list of numbers, so an operation is covered only once it is added
 * there.
 */
using Network;

namespace LocalServer.Tests.Commerce;

public class TokenRefusalTests : CommerceTestBase
{
    public static TheoryData<int> CommerceOps() =>
    [
        1002, 1003, 1016, 1052, 1053, 1017, 1054, 1055, 1021, 1023, 1050, 1051, 1025, 1030, 1043, 4001, 4004, 1046, 1047, 1049,
        1029, 1040, 1041, 4003, 4005, 1031, 1032, 4002, 1033, 1034, 1035,
    ];

    [Theory]
    [MemberData(nameof(CommerceOps))]
    public async Task Every_store_and_campaign_exchange_needs_the_users_token(int op)
    {
        using var child = await SignedIn("device-a");
        using var stranger = NewClient();
        stranger.Uid = child.Uid;
        // The user id is real, so the token alone is wrong.
        stranger.Token = "not-" + child.Token;

        var reply = await stranger.Send((OpCode)op, new UserDataReq());

        Assert.True(ApiClient.IsRefusal(reply));
        Assert.DoesNotContain(reply.Msgarr, m => m.Cmd == op);
    }

    [Theory]
    [MemberData(nameof(CommerceOps))]
    public async Task Every_store_and_campaign_exchange_answers_under_its_own_code(int op)
    {
        using var child = await SignedIn("device-a");

        // The same request type goes to every operation, so the result may be a refusal of the
        // content, but not UnknowError.
        var reply = await child.Send((OpCode)op, new UserDataReq());

        var part = Assert.Single(reply.Msgarr, m => m.Cmd == op);
        Assert.NotEqual(ResultCode.UnknowError, ResultOf(part.Body.ToByteArray()));
    }

    // Field 1 of every reply, read alone: the replies differ in their other fields.
    private static ResultCode ResultOf(byte[] body)
    {
        var input = new Google.Protobuf.CodedInputStream(body);
        for (var tag = input.ReadTag(); tag != 0; tag = input.ReadTag())
        {
            // Tag 8 is field 1 with wire type 0: 1 shifted left by 3, plus 0.
            if (tag == 8) return (ResultCode)input.ReadEnum();
            input.SkipLastField();
        }
        // Protobuf leaves out a field that has its default value, so a body without field 1 reads
        // as the default.
        return ResultCode.CodeDefault;
    }
}
