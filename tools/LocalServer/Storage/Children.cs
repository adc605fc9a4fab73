/*
 * Keeps one child profile per user in the children table, keyed by the user id.
 */
namespace LocalServer.Storage;

internal sealed class Children(ServerDatabase database)
{
    /// <summary>
    /// Null until a profile has been saved for the user.
    /// </summary>
    public ChildRecord? Find(long userId) => database.Run(c => c.Query(
        "SELECT nickname, gender, birthday, student_id FROM children WHERE user_id = $user",
        r => new ChildRecord(r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetString(3)), ("$user", userId)).SingleOrDefault());

    /// <summary>
    /// Inserts the first time and afterwards overwrites all four fields, so a caller changing one
    /// must pass the others with their current values.
    /// </summary>
    public void Save(long userId, ChildRecord child) => database.Run(c => c.Execute("""
        INSERT INTO children (user_id, nickname, gender, birthday, student_id) VALUES ($user, $nickname, $gender, $birthday, $student)
        ON CONFLICT (user_id) DO UPDATE SET nickname = excluded.nickname, gender = excluded.gender,
            birthday = excluded.birthday, student_id = excluded.student_id
        """, ("$user", userId), ("$nickname", child.Nickname), ("$gender", child.Gender), ("$birthday", child.Birthday),
        ("$student", child.StudentId)));
}
