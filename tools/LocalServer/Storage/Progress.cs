/*
 * Keeps one footprint per user and tutorial type, and a set of opened sub-system types, each read
 * back in order of type.
 */
namespace LocalServer.Storage;

// Tutorial footprints and opened sub-systems of each user.
internal sealed class Progress(ServerDatabase database)
{
    /// <summary>
    /// The last write wins, even when its footprint is lower than the stored one.
    /// </summary>
    public void SetTutorial(long userId, int type, int footprint) => database.Run(c => c.Execute("""
        INSERT INTO tutorials (user_id, type, footprint) VALUES ($user, $type, $footprint)
        ON CONFLICT (user_id, type) DO UPDATE SET footprint = excluded.footprint
        """, ("$user", userId), ("$type", type), ("$footprint", footprint)));

    public List<(int Type, int Footprint)> Tutorials(long userId) => database.Run(c => c.Query(
        "SELECT type, footprint FROM tutorials WHERE user_id = $user ORDER BY type",
        r => (r.GetInt32(0), r.GetInt32(1)), ("$user", userId)));

    /// <summary>
    /// The primary key on user and type makes opening a sub-system again a no-op.
    /// </summary>
    public void AddSubSystem(long userId, int type) => database.Run(c => c.Execute(
        "INSERT OR IGNORE INTO sub_systems (user_id, type) VALUES ($user, $type)", ("$user", userId), ("$type", type)));

    public List<int> SubSystems(long userId) => database.Run(c => c.Query(
        "SELECT type FROM sub_systems WHERE user_id = $user ORDER BY type", r => r.GetInt32(0), ("$user", userId)));
}
