using LocalServer.Rules;

namespace LocalServer.Storage;

// Each user's figures. The row, and with it the home planet, is made on first use, so accounts
// from before the figures existed get theirs too, with the crystals the exchange credited them then.
internal sealed class Accounts(ServerDatabase database, GameTables tables, LocalServerOptions options)
{
    // The configuration id of the planet whose map is the child's own.
    public const int HomePlanetId = 111203;

    private const string Columns = """
        jiejing, shensheng, jinbi, grade, bg_id, unlock_level, last_share_day, artifact_energy, days_to_receive, days_received
        """;

    public AccountFigures Get(long userId) => database.Transaction(() =>
    {
        Ensure(userId);
        return database.Run(c => c.Query($"SELECT {Columns} FROM figures WHERE user_id = $user", r => new AccountFigures(
            r.GetInt32(0), r.GetInt32(1), r.GetInt64(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt64(6),
            r.GetInt32(7), r.GetInt32(8), r.GetInt32(9)), ("$user", userId)).Single());
    });

    // Adds (or, negative, takes) crystals, holy energy and coins.
    public void Add(long userId, int jiejing = 0, int shensheng = 0, long jinbi = 0)
    {
        Ensure(userId);
        database.Run(c => c.Execute("""
            UPDATE figures SET jiejing = jiejing + $j, shensheng = shensheng + $s, jinbi = jinbi + $g WHERE user_id = $user
            """, ("$j", jiejing), ("$s", shensheng), ("$g", jinbi), ("$user", userId)));
    }

    // column is one of the constants of the callers below, never request text.
    private void Set(long userId, string column, long value)
    {
        Ensure(userId);
        database.Run(c => c.Execute($"UPDATE figures SET {column} = $v WHERE user_id = $user", ("$v", value), ("$user", userId)));
    }

    public void SetSky(long userId, int bgId) => Set(userId, "bg_id", bgId);

    public void SetUnlockLevel(long userId, int level, long day)
    {
        Set(userId, "unlock_level", level);
        Set(userId, "last_share_day", day);
    }

    public void MoveToArtifact(long userId, int energy)
    {
        Add(userId, shensheng: -energy);
        database.Run(c => c.Execute("UPDATE figures SET artifact_energy = artifact_energy + $e WHERE user_id = $user", ("$e", energy), ("$user", userId)));
    }

    public void ReceiveDays(long userId, int days) => database.Run(c => c.Execute(
        "UPDATE figures SET days_to_receive = days_to_receive - $d, days_received = days_received + $d WHERE user_id = $user",
        ("$d", days), ("$user", userId)));

    private void Ensure(long userId) => database.Transaction(() => database.Run(c =>
    {
        if (c.Execute("""
                INSERT OR IGNORE INTO figures (user_id, jiejing)
                VALUES ($user, $crystals + COALESCE((SELECT crystals FROM carried_crystals WHERE user_id = $user), 0))
                """, ("$user", userId), ("$crystals", options.StartingCrystals)) == 0) return false;
        c.Execute("DELETE FROM carried_crystals WHERE user_id = $user", ("$user", userId));
        // The home planet orbits the first star of the table.
        var parent = -1L;
        if (tables.PlanetRows.FirstOrDefault(p => p.Category == Config.PlanetCategory.Stellar) is { } star && star.Id != HomePlanetId)
            parent = c.Scalar<long>("INSERT INTO planets (user_id, planet_id, parent_id) VALUES ($user, $planet, -1) RETURNING id",
                ("$user", userId), ("$planet", star.Id));
        if (tables.Planets.ContainsKey(HomePlanetId))
            c.Execute("INSERT INTO planets (user_id, planet_id, parent_id) VALUES ($user, $planet, $parent)",
                ("$user", userId), ("$planet", HomePlanetId), ("$parent", parent));
        return true;
    }));
}
