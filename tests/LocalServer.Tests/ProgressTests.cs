/*
 * Checks, over the wire, what the server keeps of a visitor's tutorial and sub-system progress,
 * and how its test exchange replies. Each test signs a visitor in first, sends writes through the
 * base class's client, then reads the list back to see what was stored. Refusals are checked by
 * their result code, and for tutorials by the list staying empty.
 */
using Config;
using Network;

namespace LocalServer.Tests;

public class ProgressTests : ServerTestBase
{
    [Fact]
    public async Task Tutorial_footprints_are_kept_per_tutorial_and_listed()
    {
        await Client.SignInAsVisitor("device-1");

        // Planet is written twice, so its 5 must replace the 2 while Level keeps its own 1.
        foreach (var (type, footprint) in new[] { (TutorialType.Planet, 2), (TutorialType.Level, 1), (TutorialType.Planet, 5) })
        {
            var resp = await Client.Call<UserTutorialRefreshResp>(OpCode.UserTutorialRefresh, new UserTutorialRefreshReq { Type = type, Footprint = footprint });
            Assert.Equal(ResultCode.Success, resp.Result);
        }
        var list = await Client.Call<UserTutorialResp>(OpCode.UserTutorial, new UserTutorialReq());

        Assert.Equal(ResultCode.Success, list.Result);
        // Level comes first although Planet was saved first, so the list does not follow the order
        // of saving.
        Assert.Equal(
            [new TutorialInfo { Type = TutorialType.Level, Footprint = 1 }, new TutorialInfo { Type = TutorialType.Planet, Footprint = 5 }],
            list.TutorialList);
    }

    /// <summary>
    /// The first two rows fail on the type, 14 and -1, with a footprint of 1; the last fails on the
    /// negative footprint.
    /// </summary>
    [Theory]
    [InlineData(14, 1)]
    [InlineData(-1, 1)]
    [InlineData(3, -1)]
    public async Task A_tutorial_the_schema_does_not_name_is_refused(int type, int footprint)
    {
        await Client.SignInAsVisitor("device-1");

        var resp = await Client.Call<UserTutorialRefreshResp>(OpCode.UserTutorialRefresh,
            new UserTutorialRefreshReq { Type = (TutorialType)type, Footprint = footprint });

        Assert.Equal(ResultCode.DataError, resp.Result);
        Assert.Empty((await Client.Call<UserTutorialResp>(OpCode.UserTutorial, new UserTutorialReq())).TutorialList);
    }

    [Fact]
    public async Task Sub_systems_are_opened_once_each()
    {
        await Client.SignInAsVisitor("device-1");

        // Artifact is asked for twice and both calls succeed, yet the final list holds it once.
        foreach (var type in new[] { SubSystemType.SubSystemArtifact, SubSystemType.SubSystemCard, SubSystemType.SubSystemArtifact })
            Assert.Equal(ResultCode.Success, (await Client.Call<SubSystemCreateResp>(OpCode.SubSystemCreate, new SubSystemCreateReq { Type = type })).Result);
        Assert.Equal(ResultCode.DataError,
            (await Client.Call<SubSystemCreateResp>(OpCode.SubSystemCreate, new SubSystemCreateReq { Type = (SubSystemType)7 })).Result);

        var list = await Client.Call<UserSubSystemResp>(OpCode.UserSubSystem, new UserDataReq());

        // Card is listed before Artifact although it was opened later, and the refused 7 is
        // absent.
        Assert.Equal([SubSystemType.SubSystemCard, SubSystemType.SubSystemArtifact], list.TypeList);
    }

    [Fact]
    public async Task The_test_exchange_answers_with_a_further_common_message()
    {
        await Client.SignInAsVisitor("device-1");

        var reply = await Client.Send(OpCode.Test, new TestReq { Lang = "zh", Nickname = "nick" });

        // One request yields two messages, so each body is parsed by its position with its own
        // type.
        Assert.Equal([(int)OpCode.Test, (int)OpCode.TestCommon], reply.Msgarr.Select(m => m.Cmd));
        Assert.Equal("nick", TestResp.Parser.ParseFrom(reply.Msgarr[0].Body).User.Nickname);
        Assert.Equal(ResultCode.Success, TestCommonResp.Parser.ParseFrom(reply.Msgarr[1].Body).Result);
    }
}
