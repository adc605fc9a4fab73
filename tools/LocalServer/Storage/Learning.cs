/*
 * Stores each user's learning progress and rewards in SQLite. Each method wraps its SQL in
 * database.Run and nothing is cached, so a read sees what the database holds at that moment. The
 * tables' keys decide what a repeated write does: a second share, card, fragment, read mark or
 * task is ignored, a puzzle or certificate name overwrites the earlier one, and a second record
 * for the same course fails. Lists of ids pass through IdList on the way in and out, and row
 * readers take columns by position, so a SELECT list and its reader must change together.
 */
namespace LocalServer.Storage;

// What the child has learned and collected: course records, course shares, cards, fragments,
// puzzles, read marks, finished tasks, the class certificate and the project-class accounts.
internal sealed class Learning(ServerDatabase database)
{
    /// <summary>
    /// Ordering by id gives the records in the order they were added, since the id column only
    /// counts up.
    /// </summary>
    public List<CourseRecord> Courses(long userId) => database.Run(c => c.Query(
        "SELECT id, course_id, cards, jiejing, shensheng, sui_id, jinbi FROM course_records WHERE user_id = $user ORDER BY id",
        r => new CourseRecord(r.GetInt64(0), r.GetInt32(1), IdList.Read(r.GetString(2)), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6)),
        ("$user", userId)));

    // The courses the unlock rules count: those with a record and those a purchase granted.
    public HashSet<int> UnlockedCourses(long userId) => database.Run(c => c.Query(
        "SELECT course_id FROM course_records WHERE user_id = $user UNION SELECT course_id FROM course_grants WHERE user_id = $user",
        r => r.GetInt32(0), ("$user", userId))).ToHashSet();

    /// <summary>
    /// Loads all the user's records and picks one in memory; null means no record. The unique key
    /// on user and course allows at most one match.
    /// </summary>
    public CourseRecord? Course(long userId, int courseId) => Courses(userId).FirstOrDefault(r => r.CourseId == courseId);

    /// <summary>
    /// This is a plain INSERT, so a second record for the same user and course breaks the unique
    /// key and throws. Course tells beforehand whether one exists.
    /// </summary>
    public CourseRecord AddCourse(long userId, CourseRecord record) => database.Run(c =>
    {
        // The Id passed in is not used: RETURNING hands back the key SQLite chose, in the same
        // statement. Cards [3, 7] are stored as "3,7", and an empty list as empty text, which
        // IdList.Read turns back into an empty list.
        var id = c.Scalar<long>("""
            INSERT INTO course_records (user_id, course_id, cards, jiejing, shensheng, sui_id, jinbi)
            VALUES ($user, $course, $cards, $j, $s, $sui, $g) RETURNING id
            """, ("$user", userId), ("$course", record.CourseId), ("$cards", IdList.Write(record.Cards)), ("$j", record.Jiejing),
            ("$s", record.Shensheng), ("$sui", record.SuiId), ("$g", record.Jinbi));
        return record with { Id = id };
    });

    // kind 0: shared to unlock; 1: shared. True when this is the first such share of the day.
    public bool AddShare(long userId, int courseId, int kind, long day) => database.Run(c => c.Execute(
        "INSERT OR IGNORE INTO course_shares (user_id, course_id, kind, day) VALUES ($user, $course, $kind, $day)",
        ("$user", userId), ("$course", courseId), ("$kind", kind), ("$day", day)) > 0);

    /// <summary>
    /// DISTINCT is needed because the table holds a row per day: course 5 shared on days 10 and 11
    /// and course 6 on day 11 make three rows but count as 2.
    /// </summary>
    public int SharedCourseCount(long userId, int kind) => database.Run(c => (int)c.Scalar<long>(
        "SELECT COUNT(DISTINCT course_id) FROM course_shares WHERE user_id = $user AND kind = $kind", ("$user", userId), ("$kind", kind)));

    /// <summary>
    /// The first insert wins: a card first gained with fromPlan false keeps false when it is added
    /// again with true.
    /// </summary>
    public void AddCard(long userId, int cardId, bool fromPlan) => database.Run(c => c.Execute(
        "INSERT OR IGNORE INTO cards (user_id, card_id, from_plan) VALUES ($user, $card, $plan)", ("$user", userId), ("$card", cardId), ("$plan", fromPlan)));

    public List<(int Id, bool FromPlan)> Cards(long userId) => database.Run(c => c.Query(
        "SELECT card_id, from_plan FROM cards WHERE user_id = $user ORDER BY card_id", r => (r.GetInt32(0), r.GetBoolean(1)), ("$user", userId)));

    /// <summary>
    /// Works as AddCard does, so a repeated fragment keeps its first from_plan value.
    /// </summary>
    public void AddFragment(long userId, int suiId, bool fromPlan) => database.Run(c => c.Execute(
        "INSERT OR IGNORE INTO fragments (user_id, sui_id, from_plan) VALUES ($user, $sui, $plan)", ("$user", userId), ("$sui", suiId), ("$plan", fromPlan)));

    public List<(int Id, bool FromPlan)> Fragments(long userId) => database.Run(c => c.Query(
        "SELECT sui_id, from_plan FROM fragments WHERE user_id = $user ORDER BY sui_id", r => (r.GetInt32(0), r.GetBoolean(1)), ("$user", userId)));

    /// <summary>
    /// The stored list is replaced, not extended, so the caller passes the whole list: saving [3]
    /// over "1,2" leaves "3".
    /// </summary>
    public void SavePuzzle(long userId, Puzzle puzzle) => database.Run(c => c.Execute("""
        INSERT INTO puzzles (user_id, chapter_id, sui_ids, is_complete) VALUES ($user, $chapter, $ids, $complete)
        ON CONFLICT (user_id, chapter_id) DO UPDATE SET sui_ids = excluded.sui_ids, is_complete = excluded.is_complete
        """, ("$user", userId), ("$chapter", puzzle.ChapterId), ("$ids", IdList.Write(puzzle.SuiIds)), ("$complete", puzzle.IsComplete)));

    /// <summary>
    /// A chapter never saved has no row and is absent from the result.
    /// </summary>
    public List<Puzzle> Puzzles(long userId) => database.Run(c => c.Query(
        "SELECT chapter_id, sui_ids, is_complete FROM puzzles WHERE user_id = $user ORDER BY chapter_id",
        r => new Puzzle(r.GetInt32(0), IdList.Read(r.GetString(1)), r.GetInt32(2)), ("$user", userId)));

    // True when the mark is new.
    public bool MarkRead(long userId, int type, int item) => database.Run(c => c.Execute(
        "INSERT OR IGNORE INTO read_marks (user_id, type, item) VALUES ($user, $type, $item)", ("$user", userId), ("$type", type), ("$item", item)) > 0);

    /// <summary>
    /// Ordering by rowid gives the order in which the marks were first made; marking an item again
    /// does not move it.
    /// </summary>
    public List<int> ReadMarks(long userId, int type) => database.Run(c => c.Query(
        "SELECT item FROM read_marks WHERE user_id = $user AND type = $type ORDER BY rowid", r => r.GetInt32(0), ("$user", userId), ("$type", type)));

    // True when the task was not finished before.
    public bool FinishTask(long userId, int taskId) => database.Run(c => c.Execute(
        "INSERT OR IGNORE INTO finished_tasks (user_id, task_id) VALUES ($user, $task)", ("$user", userId), ("$task", taskId)) > 0);

    /// <summary>
    /// Sorted by task number, not by when each task was finished.
    /// </summary>
    public List<int> FinishedTasks(long userId) => database.Run(c => c.Query(
        "SELECT task_id FROM finished_tasks WHERE user_id = $user ORDER BY task_id", r => r.GetInt32(0), ("$user", userId)));

    // The name on the certificate and whether it was handed out before this call.
    public (string Nickname, bool Received) TakeCertificate(long userId) => database.Transaction(() => database.Run(c =>
    {
        // Makes sure a row exists, so that Single below finds exactly one even for a user who
        // never set a name.
        c.Execute("INSERT OR IGNORE INTO certificates (user_id) VALUES ($user)", ("$user", userId));
        // Read before the update below, so the first call returns Received false and each later
        // one true. In the other order it would be true from the start.
        var found = c.Query("SELECT nickname, received FROM certificates WHERE user_id = $user", r => (r.GetString(0), r.GetBoolean(1)), ("$user", userId)).Single();
        c.Execute("UPDATE certificates SET received = 1 WHERE user_id = $user", ("$user", userId));
        return found;
    }));

    /// <summary>
    /// Only the nickname is overwritten; received keeps its value, so a change of name does not
    /// make the certificate count as not yet handed out.
    /// </summary>
    public void SetCertificateName(long userId, string nickname) => database.Run(c => c.Execute("""
        INSERT INTO certificates (user_id, nickname) VALUES ($user, $name) ON CONFLICT (user_id) DO UPDATE SET nickname = excluded.nickname
        """, ("$user", userId), ("$name", nickname)));

    // How many users have more course records than this one.
    public int UsersAhead(long userId) => database.Run(c => (int)c.Scalar<long>("""
        SELECT COUNT(*) FROM (SELECT user_id, COUNT(*) AS n FROM course_records GROUP BY user_id)
        WHERE n > (SELECT COUNT(*) FROM course_records WHERE user_id = $user)
        """, ("$user", userId)));

    // When the user's project-class account of that type began; made now on the first ask.
    public long ClassStarted(long userId, int type, long now) => database.Run(c =>
    {
        // An existing row keeps its start: a first ask at 1000 returns 1000, and a later ask at
        // 5000 still returns 1000.
        c.Execute("INSERT OR IGNORE INTO class_accounts (user_id, type, started_at) VALUES ($user, $type, $now)", ("$user", userId), ("$type", type), ("$now", now));
        return c.Scalar<long>("SELECT started_at FROM class_accounts WHERE user_id = $user AND type = $type", ("$user", userId), ("$type", type));
    });
}
