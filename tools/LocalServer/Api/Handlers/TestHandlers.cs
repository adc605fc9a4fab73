using Network;

namespace LocalServer.Api.Handlers;

// The test exchange. Its reply also carries a common test message, so that clients can see how
// further messages of a reply reach them.
internal sealed class TestHandlers : IOpHandlerGroup
{
    public void Register(OpTable table)
    {
        table.Signed<TestReq, TestResp>(OpCode.Test, Test);
        table.Signed(OpCode.TestCommon, _ => Common(""));
    }

    private static TestResp Test(OpContext context, TestReq req)
    {
        if (!Limits.Fits(req.Nickname, Limits.Name) || !Limits.Fits(req.Lang, Limits.Name))
            return new TestResp { Result = ResultCode.ProtocParaExcption };
        context.Push(OpCode.TestCommon, Common(req.Nickname));
        return new TestResp { Result = ResultCode.Success, User = new UserInfo { Nickname = req.Nickname } };
    }

    private static TestCommonResp Common(string nickname) =>
        new() { Result = ResultCode.Success, User = new UserInfo { Nickname = nickname } };
}
