/*
 * Carries one work, including whether the current viewer liked it.
 */
namespace LocalServer.Storage;

internal sealed record WorkRecord(int Id, long? UserId, string AuthorName, string Title, string Description, string ImgUrl, bool IsRecommend,
    int Likes, bool LikedByViewer);
