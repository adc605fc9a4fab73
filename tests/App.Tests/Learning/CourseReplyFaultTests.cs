/*
 * Drives the course request through a scripted transport and checks both the request sent and the
 * handling of answers without a usable course list. Fault builds one answer per label, and each
 * must leave the proxy's last good reply in place. The final test covers the good path, including
 * the exact form of the request.
 */
using App.Tests.Net;
using CSCourseDataSystem;
using Network;

namespace App.Tests.Learning;

// Course-list requests that complete without a reply leave the proxy as it was.
public sealed class CourseReplyFaultTests : NetTest
{
    public CourseReplyFaultTests()
    {
        (Proxy.userID, Proxy.token) = ("100001", "course-token");
        // The table is in place before the system and its proxy, since unlocking is judged against
        // these rows.
        CourseTables.Register(10101, 10102, 10103);
        Facade.RegisterSystem<CSCourseSystem>();
    }

    private static CourseDataProxy Courses => Facade.RetrieveProxy<CourseDataProxy>()!;

    // A reply without the course part, a failed server, a part that does not parse.
    public static TheoryData<string> Faults => ["other part only", "state false", "unparsable"];

    /// <summary>
    /// The first answer succeeds but carries another command's part, the second fails as a whole,
    /// and the last has the right command with a body that cannot be parsed.
    /// </summary>
    private static CommonResp Fault(string fault) => fault switch
    {
        "other part only" => ScriptedTransport.Answer((int)OpCode.UserAccount, new UserAccountResp { Result = ResultCode.Success }),
        "state false" => new CommonResp { State = false },
        _ => new CommonResp { State = true, Msgarr = { new Submsg { Cmd = (int)OpCode.CourseCardInfo, Body = Google.Protobuf.ByteString.CopyFrom(0xFF, 0xFF) } } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_request_without_a_reply_changes_nothing(string fault)
    {
        // A known reply is applied first, so a fault that cleared or replaced it would show.
        Courses.RefreshCourseData(CourseDataProxyTests.Reply("10101|10101"));
        var held = Courses.CourseInfoResp;
        Transport.AutoReply = _ => Fault(fault);

        Facade.SendNotification(CSCourseNoti.requireCourseData);

        // Both halves are needed: an empty queue alone would also hold before the request was
        // posted.
        Assert.True(StepUntil(() => Transport.Posts.Count > 0 && Proxy.PeekCommon() is null, 200), "the request never completed");
        Assert.Same(held, Courses.CourseInfoResp);
        // These are the values of the first reply: 10101 done, so one complete and 10102 next.
        Assert.Equal((10102, 1, 10101), (Courses.GetTheNewestCourse(), Courses.GetCompleteCount(), Courses.LastStudiedCourse));
        // The reply log line belongs to a usable reply, so its absence shows the command stopped
        // earlier.
        Assert.DoesNotContain(Logs.Messages(Engine.LogType.Log), m => m.StartsWith("CSCourseData_CourseInfoResp:"));
    }

    [Fact]
    public void The_request_is_an_empty_course_list_request_on_the_common_queue()
    {
        Transport.AutoReply = _ => ScriptedTransport.Answer((int)OpCode.CourseCardInfo, CourseDataProxyTests.Reply("10102|10102"));

        Facade.SendNotification(CSCourseNoti.requireCourseData);

        Assert.True(StepUntil(() => Courses.CourseInfoResp is not null, 200));
        var part = Assert.Single(Transport.Last.Envelope.Msgarr);
        // A protobuf message with no fields set serializes to zero bytes.
        Assert.Equal(((int)OpCode.CourseCardInfo, 0), (part.Cmd, part.Body.Length));
        // The reply lists 10102 alone, so the first row, 10101, is still locked.
        Assert.Equal(10101, Courses.GetTheNewestCourse());
    }
}
