/*
 * Runs the gallery exchanges against a live server: works are added directly through the server
 * object, then listed, liked and read back by signed-in clients. Two users are needed because the
 * like count belongs to the work while the like flag belongs to whoever asks. The other tests
 * cover refused input and the upper limit on a page.
 */
using Network;

namespace LocalServer.Tests.Commerce;

public class GalleryTests : CommerceTestBase
{
    [Fact]
    public async Task Works_are_listed_by_page_and_liked_once_per_user()
    {
        using var child = await SignedIn("device-a");
        using var other = await SignedIn("device-b");
        var work = Server.AddGalleryWork(long.Parse(child.Uid), "小星", "我的星球", "https://example.org/1.png");
        // These have no owner, so they lengthen the list to four without becoming anyone's own
        // work.
        for (var i = 0; i < 3; i++) Server.AddGalleryWork(null, "小月", $"作品{i}", "https://example.org/x.png");

        var like = await other.Call<HallOpusZanResp>(OpCode.HallOpusZan, new HallOpusZanReq { Id = work, IsZan = true });
        // The repeated like must leave the count at 1, as the checks below show.
        await other.Call<HallOpusZanResp>(OpCode.HallOpusZan, new HallOpusZanReq { Id = work, IsZan = true });
        var page = await other.Call<HallOpusListResp>(OpCode.HallOpusList, new HallOpusListReq { Index = 0, Count = 2 });
        var rest = await other.Call<HallOpusListResp>(OpCode.HallOpusList, new HallOpusListReq { Index = 2, Count = 2 });
        var own = await child.Call<HallOpusOwnResp>(OpCode.HallOpusOwn, new HallOpusOwnReq());

        Assert.Equal((ResultCode.Success, true), (like.Result, like.Flag));
        // Count is the size of the whole list, not of the page. Index is a row offset: 0 and 2
        // give two rows each, whereas a page number of 2 would lie past the four works.
        Assert.Equal((4, 2, 2), (page.Count, page.Rows.Count, rest.Rows.Count));
        Assert.Equal((work, 1, true), (page.Rows[0].Id, page.Rows[0].ZanCount, page.Rows[0].IsZan));
        // The owner sees the like counted but not flagged, since the other user gave it.
        Assert.Equal(("我的星球", 1, false), (own.Info.Title, own.Info.ZanCount, own.Info.IsZan));
        Assert.Null((await other.Call<HallOpusOwnResp>(OpCode.HallOpusOwn, new HallOpusOwnReq())).Info);

        await other.Call<HallOpusZanResp>(OpCode.HallOpusZan, new HallOpusZanReq { Id = work, IsZan = false });
        Assert.Equal(0, (await child.Call<HallOpusOwnResp>(OpCode.HallOpusOwn, new HallOpusOwnReq())).Info.ZanCount);
    }

    [Theory]
    [InlineData(-1, 5)]
    [InlineData(0, -5)]
    public async Task A_page_outside_the_list_is_refused(int index, int count)
    {
        using var child = await SignedIn("device-a");

        Assert.Equal(ResultCode.DataError, (await child.Call<HallOpusListResp>(OpCode.HallOpusList, new HallOpusListReq { Index = index, Count = count })).Result);
    }

    [Fact]
    public async Task A_like_of_an_unknown_work_is_refused_and_a_page_is_capped()
    {
        using var child = await SignedIn("device-a");
        for (var i = 0; i < 60; i++) Server.AddGalleryWork(null, "小月", $"作品{i}", "");

        Assert.Equal(ResultCode.DataError, (await child.Call<HallOpusZanResp>(OpCode.HallOpusZan, new HallOpusZanReq { Id = 999, IsZan = true })).Result);
        // With 60 works present, 50 rows can only come from the cap and not from the list running
        // out.
        Assert.Equal(50, (await child.Call<HallOpusListResp>(OpCode.HallOpusList, new HallOpusListReq { Count = 1000 })).Rows.Count);
    }
}
