using Google.Protobuf;
using Network;

namespace LocalServer.Tests.Learning;

public class EveryOperationTests : LearningTestBase
{
    public static TheoryData<int> LearningOps => new()
    {
        1024, 1026, 1042, 1044, 1045, 1056, 1057, 1058, 2003, 2004, 2005, 2007, 2008, 2009, 2010, 2011, 2012, 2013, 2014, 2015, 2016,
        3001, 3002, 3003, 3004, 3005, 3006, 3007, 3008, 3009, 3010, 3011, 3012,
    };

    // An empty body is a valid request of every one of them; each answers under its own code with a
    // result, and logs the code, the user and the result, never the token.
    [Theory]
    [MemberData(nameof(LearningOps))]
    public async Task Every_learning_and_planet_operation_is_answered_and_logged(int op)
    {
        var signIn = await Client.SignInAsVisitor("ops-" + op);

        var reply = await Client.Send((OpCode)op, new UserDataReq());

        var part = Assert.Single(reply.Msgarr);
        Assert.Equal(op, part.Cmd);
        var result = ParseResult(part.Body);
        Assert.NotEqual(ResultCode.UnknowError, result);
        Assert.NotEqual(ResultCode.ServerLogicError, result);
        Assert.Contains(Log.Lines, l => l.Contains($"Operation {op} for user {signIn.User.UserId}: {result}", StringComparison.Ordinal));
        Assert.DoesNotContain(signIn.Token, Log.All);
    }

    public static TheoryData<int> ChangingOps => new()
    {
        1024, 1026, 1042, 1045, 1057, 1058, 2004, 2005, 2008, 2009, 2010, 2012, 2013, 2014, 2015, 2016, 3002, 3004, 3006, 3008, 3009, 3010, 3012,
    };

    // A resend (the same request id) is answered with the first answer and not run again.
    [Theory]
    [MemberData(nameof(ChangingOps))]
    public async Task Every_change_sent_again_with_its_request_id_gets_the_first_answer(int op)
    {
        await Client.SignInAsVisitor("resend-" + op);

        var first = await Client.Send((OpCode)op, new UserDataReq(), requestId: 1000 + op);
        var again = await Client.Send((OpCode)op, new UserDataReq(), requestId: 1000 + op);

        Assert.Equal(first, again);
        Assert.Single(Log.Lines, l => l.Contains($"Operation {op} for user {Client.Uid}: resent", StringComparison.Ordinal));
    }

    private static ResultCode ParseResult(ByteString body)
    {
        var input = new CodedInputStream(body.ToByteArray());
        while (input.ReadTag() is var tag and not 0)
        {
            if (tag == 8) return (ResultCode)input.ReadEnum();
            input.SkipLastField();
        }
        return ResultCode.CodeDefault;
    }
}
