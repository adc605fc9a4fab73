/*
 * Serves the user's own work, pages of the gallery, and likes. Register answers the own-work and
 * like requests inline and sends page requests to List. ToMessage shapes the works for both the
 * own-work reply and the pages.
 */
using System.Globalization;
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// The works gallery: the user's own work, pages of works and likes.
internal sealed class GalleryHandlers(Gallery gallery, TimeProvider time) : IOpHandlerGroup
{
    public const int MaxPage = 50;

    public void Register(OpTable table)
    {
        // A user without a work still gets Success, with Info left null.
        table.Signed<HallOpusOwnReq, HallOpusOwnResp>(OpCode.HallOpusOwn, (context, _) =>
            new HallOpusOwnResp { Result = ResultCode.Success, Info = gallery.Own(context.UserId) is { } own ? ToMessage(own) : null });
        table.Signed<HallOpusListReq, HallOpusListResp>(OpCode.HallOpusList, (context, req) => List(context.UserId, req));
        // When Like returns true, the flag repeats the state the user asked for, so taking a like
        // back answers Success with false.
        table.Change<HallOpusZanReq, HallOpusZanResp>(OpCode.HallOpusZan, (context, req) => gallery.Like(context.UserId, req.Id, req.IsZan)
            ? new HallOpusZanResp { Result = ResultCode.Success, Flag = req.IsZan }
            : new HallOpusZanResp { Result = ResultCode.DataError });
    }

    private HallOpusListResp List(long userId, HallOpusListReq req)
    {
        if (req.Index < 0 || req.Count < 0) return new HallOpusListResp { Result = ResultCode.DataError };
        var reply = new HallOpusListResp { Result = ResultCode.Success, Count = gallery.Count(), RefreshTime = time.GetUtcNow().ToUnixTimeMilliseconds() };
        // A count of 0 asks for a full page, and larger counts are capped: 0 gives 50, 20 gives 20
        // and 200 gives 50. Count in the reply is the gallery's figure, not the number of rows on
        // this page.
        reply.Rows.Add(gallery.Page(userId, req.Index, Math.Min(req.Count == 0 ? MaxPage : req.Count, MaxPage)).Select(ToMessage));
        return reply;
    }

    /// <summary>
    /// A work without a user id is sent with an empty one.
    /// </summary>
    private static OpusInfo ToMessage(WorkRecord work) => new()
    {
        Id = work.Id,
        UserId = work.UserId?.ToString(CultureInfo.InvariantCulture) ?? "",
        AuthorName = work.AuthorName,
        Title = work.Title,
        Description = work.Description,
        ImgUrl = work.ImgUrl,
        ZanCount = work.Likes,
        IsRecommend = work.IsRecommend,
        IsZan = work.LikedByViewer,
    };
}
