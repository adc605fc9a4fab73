/*
 * Sends learning and planet requests through ServerProxy to a running local server and checks the
 * replies. The constructor signs in a visitor and stores the user id and token on the proxy, which
 * the later requests depend on. Most tests use Call, which sends a typed request, steps frames
 * until it is done and returns the typed reply; the planet list test goes through RawRequest to
 * keep the reply's bytes.
 */
using Google.Protobuf;
using Network;
using TestSupport;

namespace App.Tests.Net;

// One request of each learning and planet message family, through the app's server proxy to the
// real local server, read as the app reads it.
public class LearningRequestTests : LiveServerTest
{
    /// <summary>
    /// The login op is registered and the network system started before the first request. The new
    /// GUID in the code gives each test its own visitor, so tests that expect a new child's empty
    /// lists hold.
    /// </summary>
    public LearningRequestTests()
    {
        ServerProxy.RegisterNewLoginOp((int)OpCode.VisitorLogin);
        Facade.RegisterSystem<NetworkSystem>();
        var request = Proxy.RawRequest((int)OpCode.VisitorLogin, new VisitorLoginReq { Code = "learn-" + Guid.NewGuid(), Channel = "desktop" }.ToByteArray());
        Assert.True(Wait(() => request.isDone));
        var resp = VisitorLoginResp.Parser.ParseFrom(request.Resp);
        (Proxy.userID, Proxy.token) = (resp.User.UserId, resp.Token);
    }

    /// <summary>
    /// Looked up on each use; it is only valid once the constructor has registered NetworkSystem.
    /// </summary>
    private static ServerProxy Proxy => Facade.RetrieveProxy<ServerProxy>()!;

    /// <summary>
    /// Succeed says that the exchange worked, not that the server agreed: a reply with an error
    /// code also succeeds, so callers check Result themselves.
    /// </summary>
    private TResp Call<TReq, TResp>(OpCode op, TReq req) where TReq : class, IMessage<TReq>, new() where TResp : class, IMessage<TResp>, new()
    {
        var request = Proxy.Request<TReq, TResp>(op, req);
        Assert.True(Wait(() => request.isDone));
        Assert.True(request.Succeed);
        return Assert.IsType<TResp>(request.Resp);
    }

    [Fact]
    public void A_course_record_is_created_once_and_listed()
    {
        // The same course is sent twice: IsFirst is true, then false, and the list must still hold
        // one record.
        var first = Call<CreateCourseInfoReq, CreateCourseInfoResp>(OpCode.CreateCourseInfo, new CreateCourseInfoReq { CourseId = 10101 });
        var again = Call<CreateCourseInfoReq, CreateCourseInfoResp>(OpCode.CreateCourseInfo, new CreateCourseInfoReq { CourseId = 10101 });
        var list = Call<UserCourseInfoReq, Network.UserCourseInfoResp>(OpCode.CourseCardInfo, new UserCourseInfoReq());

        Assert.Equal((ResultCode.Success, true, false), (first.Result, first.IsFirst, again.IsFirst));
        Assert.Equal(10101, Assert.Single(list.List).CourseId);
        Assert.Equal(10101, list.LastCourseId);
    }

    [Fact]
    public void A_read_mark_is_echoed()
    {
        var mark = Call<SignReadReq, SignReadResp>(OpCode.SignRead, new SignReadReq { Type = SignReadType.CourseCard, Id = 1001 });

        Assert.Equal((ResultCode.Success, true, SignReadType.CourseCard, 1001), (mark.Result, mark.Flag, mark.Type, mark.Id));
    }

    [Fact]
    public void The_planet_list_holds_the_home_planet_and_the_compiler_reads_the_reply_alike()
    {
        // The raw reply is kept because the same bytes are read twice, by the C# parser here and
        // by protoc below.
        var request = Proxy.RawRequest((int)OpCode.UserPlanetList, []);
        Assert.True(Wait(() => request.isDone));
        var list = UserPlanetListResp.Parser.ParseFrom(request.Resp);

        var star = Assert.Single(list.List);
        var home = Assert.Single(star.Children);
        // A parent id of -1 marks the top entry; the home planet points to its parent by that
        // entry's Id, not by its PlanetId.
        Assert.Equal((-1, 111203, star.Id), (star.ParentId, home.PlanetId, home.ParentId));
        // The text must match exactly, with two-space indents and a final newline. Ids that vary
        // are filled in from the parsed reply, and doubled braces stand for literal ones.
        Assert.Equal(
            $"result: SUCCESS\nlist {{\n  id: {star.Id}\n  planetId: {star.PlanetId}\n  parentId: -1\n  children {{\n    id: {home.Id}\n    planetId: 111203\n    parentId: {star.Id}\n  }}\n}}\n",
            Protoc.Decode("network.proto", "network.UserPlanetListResp", request.Resp!));
    }

    [Fact]
    public void A_saved_surface_comes_back_with_the_map()
    {
        var list = Call<UserPlanetListReq, UserPlanetListResp>(OpCode.UserPlanetList, new UserPlanetListReq());
        // The surface is stored under the entry's own Id, so the list has to be fetched first.
        var home = list.List[0].Children[0].Id;
        // Repeating 0, 1, 2, 3 over 400 bytes shows lost or shifted bytes, and the zeros show
        // whether the data is treated as binary.
        var surface = Enumerable.Range(0, 400).Select(i => (byte)(i % 4)).ToArray();

        var saved = Call<PlanetSurfaceReq, PlanetSurfaceResp>(OpCode.PlanetSurface, new PlanetSurfaceReq { PlanetDataId = home, Surface = ByteString.CopyFrom(surface) });
        // The map is read with a separate request, so the surface must have been kept by the
        // server and not merely echoed.
        var map = Call<UserPlanetGoodsReq, UserPlanetGoodsResp>(OpCode.UserPlanetGoods, new UserPlanetGoodsReq { PlanetDataId = home });

        Assert.Equal(ResultCode.Success, saved.Result);
        Assert.Equal(surface, map.Surface.ToByteArray());
    }

    [Fact]
    public void A_new_childs_task_list_is_empty()
    {
        var tasks = Call<UserTaskListReq, UserTaskListResp>(OpCode.UserTaskList, new UserTaskListReq());

        // Having no tasks is a success with zero cards, not an error.
        Assert.Equal((ResultCode.Success, 0), (tasks.Result, tasks.CardNum));
        Assert.Empty(tasks.TaskList);
    }

    [Fact]
    public void The_certificate_name_is_set()
    {
        var named = Call<FinishClassNicknameReq, FinishClassNicknameResp>(OpCode.FinishClassNickname, new FinishClassNicknameReq { Nickname = "小星" });

        Assert.Equal((ResultCode.Success, true), (named.Result, named.Flag));
        // The child's name must stay out of the server's log lines.
        Assert.DoesNotContain("小星", ServerLog.All);
    }

    [Fact]
    public void A_new_child_has_no_study_plan_state()
    {
        // Without a plan the reply is still a success, with both lists empty.
        var state = Call<UserStudyPlanStateReq, UserStudyPlanStateResp>(OpCode.UserStudyPlanState, new UserStudyPlanStateReq());

        Assert.Equal(ResultCode.Success, state.Result);
        Assert.Empty(state.StateInfo);
        Assert.Empty(state.PlanId);
    }
}
