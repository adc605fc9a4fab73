/*
 * Tests how CourseDataProxy combines the course table with the server's course lists, without any
 * network. CourseTables supplies the rows, Reply builds a list from a short text, and
 * RefreshCourseData applies it. Records persist from one reply to the next, while the complete
 * count and the last course follow the latest reply alone.
 */
using App.Tests.Core;
using CSCourseDataSystem;
using Network;

namespace App.Tests.Learning;

public sealed class CourseDataProxyTests : CoreTest
{
    // rows in file order; replies applied in turn, each "id,id|last"; probes "id:locked or unlocked";
    // then the newest course, the complete count and the last studied course.
    public static TheoryData<int[], string[], string, int, int, int> Cases => new()
    {
        { [10101, 10102, 10103], ["10101,10103|10103"], "10101:U 10102:L 10103:U", 10102, 2, 10103 },
        { [10101, 10102, 10103], ["10101,10102,10103|10103"], "10101:U 10102:U 10103:U", 10101, 3, 10103 },
        { [10105, 10101], ["|0"], "10105:L 10101:L", 10105, 0, 0 },
        { [10101, 10102, 10103], ["10101,10102|10102", "10101|10101"], "10101:U 10102:U 10103:L", 10103, 1, 10101 },
        { [10101, 10102, 10103], ["10101,10101|10101"], "10101:U 10102:L", 10102, 2, 10101 },
        { [10101, 10102, 10103], ["10101,99999,10102|10102"], "10101:U 10102:U 10103:L 99999:U", 10103, 3, 10102 },
        { [10101, 10102, 10103], ["|0", "0|0"], "0:U 99999:U 10101:L", 10101, 1, 0 },
        // No reply yet: every course counts as unlocked, nothing is locked to be the newest.
        { [10101, 10102, 10103], [], "10101:U 10102:U 0:U", 10101, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_proxy_answers_from_the_course_table_and_the_replies(int[] rows, string[] replies, string probes, int newest, int complete, int last)
    {
        CourseTables.Register(rows);
        var proxy = new CourseDataProxy();
        Facade.RegisterProxy(proxy);

        // Order matters: after "10101,10102" and then "10101", course 10102 stays unlocked but the
        // complete count falls to 1.
        foreach (var reply in replies) proxy.RefreshCourseData(Reply(reply));

        foreach (var probe in probes.Split(' '))
        {
            var (id, locked) = (int.Parse(probe[..probe.IndexOf(':')]), probe.EndsWith(":L"));
            // An id missing from the table, such as 99999, counts as unlocked.
            Assert.True(proxy.GetCourseIsUnlock(id) != locked, $"course {id} should be {(locked ? "locked" : "unlocked")}");
            // A record exists for every table row once any reply has come, even for locked courses
            // and after an empty list.
            Assert.Equal(rows.Contains(id) && replies.Length > 0, proxy.GetCourseData(id) is not null);
        }
        // The newest is the first locked row in file order, not by id: with rows 10105, 10101 and
        // nothing listed it is 10105. When no row is locked it falls back to the first row.
        Assert.Equal(newest, proxy.GetTheNewestCourse());
        // The count is the length of the latest list, so duplicates and unknown ids count too:
        // "10101,10101" gives 2.
        Assert.Equal(complete, proxy.GetCompleteCount());
        Assert.Equal(last, proxy.LastStudiedCourse);
        Assert.Equal(replies.Length == 0 ? 0 : rows.Length, proxy.DicCourseData.Count);
    }

    [Fact]
    public void A_course_listed_twice_keeps_the_later_entry_and_an_older_entry_outlives_its_reply()
    {
        CourseTables.Register(10101, 10102);
        var proxy = new CourseDataProxy();
        Facade.RegisterProxy(proxy);
        var first = Reply("10101,10102|10102");
        var second = Reply("10101,10101|10101");

        proxy.RefreshCourseData(first);
        proxy.RefreshCourseData(second);

        // Index 1 is the second of the two equal ids, so the later entry wins.
        Assert.Same(second.List[1], proxy.GetCourseData(10101)!.CourseInfo);
        // The second reply does not mention 10102, so its entry from the first one remains.
        Assert.Same(first.List[1], proxy.GetCourseData(10102)!.CourseInfo);
        Assert.Same(second, proxy.CourseInfoResp);
    }

    [Fact]
    public void The_records_are_built_once_and_share_the_tables_rows()
    {
        CourseTables.Register(10101, 10102);
        var proxy = new CourseDataProxy();
        Facade.RegisterProxy(proxy);
        proxy.RefreshCourseData(Reply("10101|10101"));
        var record = proxy.GetCourseData(10102)!;

        proxy.RefreshCourseData(Reply("10102|10102"));

        // The second reply unlocks 10102 in place, so a caller holding the record sees the change.
        Assert.Same(record, proxy.GetCourseData(10102));
        Assert.Same(Facade.RetrieveProxy<ConfigProxy>()!.GetConfig<Config.Course>(10102), record.Course);
        Assert.Equal("课10102", record.Course.CourseName);
    }

    // "10101,10103|10103": the listed course ids, then lastCourseId.
    internal static UserCourseInfoResp Reply(string text)
    {
        // The text must contain a bar and a number after it; "|0" stands for an empty list with no
        // last course.
        var (list, last) = (text.Split('|')[0], int.Parse(text.Split('|')[1]));
        var reply = new UserCourseInfoResp { Result = ResultCode.Success, LastCourseId = last };
        foreach (var id in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
            reply.List.Add(new CourseInfo { CourseId = int.Parse(id), JiejingCount = 50 });
        return reply;
    }
}
