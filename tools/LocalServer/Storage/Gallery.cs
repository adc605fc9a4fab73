/*
 * Stores works and their likes in two tables and reads them back as WorkRecord. Own and Page share
 * one SELECT and one row reader, so both give the like count and whether the viewer likes the
 * work. Likes are counted from work_likes on each read; no total is stored that could drift.
 */
namespace LocalServer.Storage;

// The works gallery: works with their likes; each user likes a work at most once.
internal sealed class Gallery(ServerDatabase database)
{
    /// <summary>
    /// Every query built on this must bind $viewer. The column order is the one Read relies on.
    /// </summary>
    private const string Select = """
        SELECT w.id, w.user_id, w.author_name, w.title, w.description, w.img_url, w.is_recommend,
            (SELECT COUNT(*) FROM work_likes l WHERE l.work_id = w.id),
            EXISTS (SELECT 1 FROM work_likes l WHERE l.work_id = w.id AND l.user_id = $viewer)
        FROM works w
        """;

    /// <summary>
    /// Returns the id the database gave the new work. A null userId stores a work that belongs to
    /// no user.
    /// </summary>
    public int Add(long? userId, string authorName, string title, string description, string imgUrl, bool recommend) => database.Run(c =>
        c.Scalar<int>("INSERT INTO works (user_id, author_name, title, description, img_url, is_recommend) VALUES ($user, $author, $title, $description, $img, $rec) RETURNING id",
            ("$user", userId), ("$author", authorName), ("$title", title), ("$description", description), ("$img", imgUrl), ("$rec", recommend ? 1 : 0)));

    /// <summary>
    /// The owner is bound as $viewer, which serves the filter and the liked flag at once. With
    /// several works, the one with the lowest id is answered.
    /// </summary>
    public WorkRecord? Own(long userId) => database.Run(c =>
        c.Query(Select + " WHERE w.user_id = $viewer ORDER BY w.id LIMIT 1", Read, ("$viewer", userId)).SingleOrDefault());

    /// <summary>
    /// Recommended works come first; the id settles ties, so pages keep a stable order. The index
    /// counts rows, not pages: index 20 with count 10 skips 20 works.
    /// </summary>
    public List<WorkRecord> Page(long viewer, int index, int count) => database.Run(c =>
        c.Query(Select + " ORDER BY w.is_recommend DESC, w.id LIMIT $count OFFSET $index", Read, ("$viewer", viewer), ("$count", count), ("$index", index)));

    public int Count() => database.Run(c => c.Scalar<int>("SELECT COUNT(*) FROM works"));

    // False for a work that does not exist.
    public bool Like(long userId, int workId, bool like) => database.Run(c =>
    {
        if (c.Scalar<long>("SELECT COUNT(*) FROM works WHERE id = $id", ("$id", workId)) == 0) return false;
        // Repeating either action changes nothing, so true means the work exists, not that a like
        // was added or removed.
        c.Execute(like
            ? "INSERT OR IGNORE INTO work_likes (work_id, user_id) VALUES ($id, $user)"
            : "DELETE FROM work_likes WHERE work_id = $id AND user_id = $user", ("$id", workId), ("$user", userId));
        return true;
    });

    private static WorkRecord Read(Microsoft.Data.Sqlite.SqliteDataReader r) => new(r.GetInt32(0), r.IsDBNull(1) ? null : r.GetInt64(1),
        r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetInt32(6) != 0, r.GetInt32(7), r.GetInt32(8) != 0);
}
