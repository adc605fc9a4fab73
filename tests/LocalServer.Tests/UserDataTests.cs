/*
 * Covers the data held for a signed-in user: profile, child record, main tutorial footprint and
 * feedback. The tests write through one operation and read back through another, so they check
 * what was stored and not just the reply to the write. Refused input must give the result code for
 * its kind, ProtocParaLost for something missing and ProtocParaExcption for something out of
 * bounds.
 */
using Network;

namespace LocalServer.Tests;

public class UserDataTests : ServerTestBase
{
    [Fact]
    public async Task User_data_gives_the_profile_and_the_child_record_as_a_further_message()
    {
        var signIn = await Client.SignInAsVisitor("device-1");
        // The Chinese nickname also checks that text outside ASCII survives being stored and sent
        // back.
        var child = new Child { ChildNickname = "小明", ChildGender = 1, ChildBirthday = "2019-05-01", ChildStudentID = "S1" };
        var edit = await Client.Call<ChildEditResp>(OpCode.ChildEdit, new ChildEditReq { Child = child });

        var reply = await Client.Send(OpCode.UserData, new UserDataReq());

        Assert.Equal(ResultCode.Success, edit.Result);
        // Generated protobuf messages compare by their field values, so this matches a separately
        // parsed copy.
        Assert.Equal(child, edit.Child);
        // One request for the user data brings the child record along as a second message, so each
        // body is parsed with its own type.
        Assert.Equal([(int)OpCode.UserData, (int)OpCode.UserChild], reply.Msgarr.Select(m => m.Cmd));
        var data = UserDataResp.Parser.ParseFrom(reply.Msgarr[0].Body);
        Assert.Equal(ResultCode.Success, data.Result);
        Assert.Equal(signIn.User, data.User);
        Assert.Equal(child, UserChildResp.Parser.ParseFrom(reply.Msgarr[1].Body).Child);
    }

    [Fact]
    public async Task A_user_without_a_child_record_gets_none()
    {
        await Client.SignInAsVisitor("device-1");

        // The child operation takes the same request type as the user data operation.
        var resp = await Client.Call<UserChildResp>(OpCode.UserChild, new UserDataReq());

        Assert.Equal(ResultCode.Success, resp.Result);
        // Having no record is not an error: the result is Success and the child field is left
        // unset.
        Assert.Null(resp.Child);
    }

    [Fact]
    public async Task Each_user_sees_only_their_own_child()
    {
        await Client.SignInAsVisitor("device-1");
        await Client.Call<ChildEditResp>(OpCode.ChildEdit, new ChildEditReq { Child = new Child { ChildNickname = "a" } });
        var other = NewClient();
        await other.SignInAsVisitor("device-2");

        // The second user must get null and not the first user's child, and the first user's
        // record must still be there afterwards.
        Assert.Null((await other.Call<UserChildResp>(OpCode.UserChild, new UserDataReq())).Child);
        Assert.Equal("a", (await Client.Call<UserChildResp>(OpCode.UserChild, new UserDataReq())).Child.ChildNickname);
    }

    /// <summary>
    /// Each row breaks one bound: genders 3 and -1 come with a short name, and the name of 33
    /// characters comes with gender 0.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(-1, 1)]
    [InlineData(0, 33)]
    public async Task A_child_record_out_of_bounds_is_refused_and_not_stored(int gender, int nameLength)
    {
        await Client.SignInAsVisitor("device-1");

        var resp = await Client.Call<ChildEditResp>(OpCode.ChildEdit,
            new ChildEditReq { Child = new Child { ChildGender = gender, ChildNickname = new string('n', nameLength) } });

        Assert.Equal(ResultCode.ProtocParaExcption, resp.Result);
        // Reading the record back shows that the refusal came before anything was saved.
        Assert.Null((await Client.Call<UserChildResp>(OpCode.UserChild, new UserDataReq())).Child);
    }

    [Fact]
    public async Task A_child_edit_without_a_child_is_refused()
    {
        await Client.SignInAsVisitor("device-1");

        // The request leaves its child field unset, which counts as a missing parameter and not as
        // a bad value.
        Assert.Equal(ResultCode.ProtocParaLost, (await Client.Call<ChildEditResp>(OpCode.ChildEdit, new ChildEditReq())).Result);
    }

    [Fact]
    public async Task The_account_carries_the_main_tutorial_footprint()
    {
        await Client.SignInAsVisitor("device-1");

        // The footprint is written by creating the tutorial and read through the account, so the 7
        // has to pass through the server's stored state.
        var created = await Client.Call<TutorialCreateResp>(OpCode.TutorialCreate, new TutorialCreateReq { FootprintMain = 7 });
        var account = await Client.Call<UserAccountResp>(OpCode.UserAccount, new UserAccountReq());

        Assert.Equal(ResultCode.Success, created.Result);
        Assert.Equal(ResultCode.Success, account.Result);
        Assert.Equal(7, account.FootprintMain);
    }

    [Fact]
    public async Task Feedback_is_taken_within_bounds()
    {
        await Client.SignInAsVisitor("device-1");

        // Three cases in turn: a short text is taken, missing content is lost, and 2001 characters
        // are too many.
        Assert.Equal(ResultCode.Success, (await Client.Call<FeedBackResp>(OpCode.FeedBack, new FeedBackReq { Content = "好玩" })).Result);
        Assert.Equal(ResultCode.ProtocParaLost, (await Client.Call<FeedBackResp>(OpCode.FeedBack, new FeedBackReq())).Result);
        Assert.Equal(ResultCode.ProtocParaExcption, (await Client.Call<FeedBackResp>(OpCode.FeedBack, new FeedBackReq { Content = new string('x', 2001) })).Result);
    }
}
