/*
 * Runs the course-list request end to end against the local server. The constructor logs a visitor
 * in and registers the course table and system; Finish then records courses on the server, and a
 * notification fetches the list into CourseDataProxy. The tests differ in what happens between
 * sending and reply: nothing, removal of the system, or a second request.
 */
using App.Tests.Net;
using CSCourseDataSystem;
using Engine;
using Google.Protobuf;
using Network;

namespace App.Tests.Learning;

// The course-list request against the real local server, through the app's server proxy.
public sealed class RequestCourseDataCommandTests : LiveServerTest
{
    public RequestCourseDataCommandTests()
    {
        ServerProxy.RegisterNewLoginOp((int)OpCode.VisitorLogin);
        Facade.RegisterSystem<NetworkSystem>();
        // A fresh Guid in the code gives each test its own visitor, so courses finished in one do
        // not show up in another.
        var login = Proxy.RawRequest((int)OpCode.VisitorLogin, new VisitorLoginReq { Code = "courses-" + Guid.NewGuid(), Channel = "desktop" }.ToByteArray());
        Assert.True(Wait(() => login.isDone));
        var resp = VisitorLoginResp.Parser.ParseFrom(login.Resp);
        (Proxy.userID, Proxy.token) = (resp.User.UserId, resp.Token);
        CourseTables.Register(10101, 10102, 10103);
        Facade.RegisterSystem<CSCourseSystem>();
    }

    private static ServerProxy Proxy => Facade.RetrieveProxy<ServerProxy>()!;

    private static CourseDataProxy Courses => Facade.RetrieveProxy<CourseDataProxy>()!;

    /// <summary>
    /// Waits for the server's success before returning, so a notification sent afterwards asks
    /// about a course already recorded.
    /// </summary>
    private void Finish(int courseId)
    {
        var request = Proxy.Request<CreateCourseInfoReq, CreateCourseInfoResp>(OpCode.CreateCourseInfo, new CreateCourseInfoReq { CourseId = courseId });
        Assert.True(Wait(() => request.isDone));
        Assert.Equal(ResultCode.Success, request.Resp!.Result);
    }

    [Fact]
    public void The_notification_asks_the_server_and_the_reply_unlocks_the_listed_courses()
    {
        Finish(10101);
        Finish(10103);

        Facade.SendNotification(CSCourseNoti.requireCourseData);

        Assert.True(Wait(() => Courses.CourseInfoResp is not null), "the course list never came");
        // Finishing 10101 and 10103 leaves a gap, and the gap 10102 is the newest course, not the
        // one after the last studied.
        Assert.Equal((10102, 2, 10103), (Courses.GetTheNewestCourse(), Courses.GetCompleteCount(), Courses.LastStudiedCourse));
        Assert.False(Courses.GetCourseIsUnlock(10102));
        Assert.True(Courses.GetCourseIsUnlock(10103));
        Assert.Equal(10101, Courses.GetCourseData(10101)!.CourseInfo!.CourseId);
        Assert.Contains(Logs.Messages(LogType.Log), m => m.StartsWith("CSCourseData_CourseInfoResp:") && m.Contains("10103"));
    }

    [Fact]
    public void A_run_whose_system_was_removed_still_applies_its_reply_and_a_later_notification_starts_nothing()
    {
        Finish(10101);

        Facade.SendNotification(CSCourseNoti.requireCourseData);
        // Removed straight after sending, while the request is still running; the proxy outlives
        // the system, so the reply has somewhere to go.
        Facade.RemoveSystem<CSCourseSystem>();

        Assert.True(Wait(() => Courses.CourseInfoResp is not null), "the reply of the running request was dropped");
        var applied = Courses.CourseInfoResp;
        Assert.Equal(10102, Courses.GetTheNewestCourse());

        Finish(10102);
        Facade.SendNotification(CSCourseNoti.requireCourseData);
        // Thirty frames give an unwanted request time to show itself before the reply object is
        // compared.
        Host.Step(30);

        Assert.Same(applied, Courses.CourseInfoResp);
        // The server knows 10102 as finished by now, but no new list was fetched, so the proxy
        // still has it locked.
        Assert.False(Courses.GetCourseIsUnlock(10102));
    }

    [Fact]
    public void Two_notifications_in_a_row_are_answered_in_the_order_they_were_sent()
    {
        Finish(10101);

        Facade.SendNotification(CSCourseNoti.requireCourseData);
        // Placed between the two notifications so that their lists can differ: the second one has
        // to include 10102.
        Finish(10102);
        Facade.SendNotification(CSCourseNoti.requireCourseData);

        Assert.True(Wait(() => Courses.GetCompleteCount() == 2), "the second reply was not the last applied");
        // With 10101 and 10102 listed, 10103 is the first locked row.
        Assert.Equal((10103, 10102), (Courses.GetTheNewestCourse(), Courses.LastStudiedCourse));
    }
}
