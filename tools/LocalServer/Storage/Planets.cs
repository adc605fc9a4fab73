/*
 * Reads and writes the planets and planet_goods tables. Create and Place insert a row and return
 * the record with its new id, which the other methods then take to find, change or remove it. A
 * change that names another user's id or a missing one matches no row and does nothing. Destroy
 * deletes the planet's row, while Remove only flags a good, which Goods then leaves out and
 * FindGood still returns.
 */
namespace LocalServer.Storage;

// Each user's planet tree, the goods placed on the planets and their terrain surfaces. Every
// lookup names the user, so one user never reaches another's rows.
internal sealed class Planets(ServerDatabase database)
{
    /// <summary>
    /// ReadGood takes these columns by position, so the order here and the order there must stay
    /// the same.
    /// </summary>
    private const string GoodColumns = "id, planet, good_id, x, z, rotation, scale, footprint, paid, removed";

    public List<PlanetRecord> All(long userId) => database.Run(c => c.Query(
        "SELECT id, planet_id, parent_id FROM planets WHERE user_id = $user ORDER BY id", ReadPlanet, ("$user", userId)));

    public PlanetRecord? Find(long userId, long id) => database.Run(c => c.Query(
        "SELECT id, planet_id, parent_id FROM planets WHERE user_id = $user AND id = $id", ReadPlanet, ("$user", userId), ("$id", id)).SingleOrDefault());

    /// <summary>
    /// The unique key on user and planet_id allows at most one match, which SingleOrDefault relies
    /// on.
    /// </summary>
    public PlanetRecord? FindByConfig(long userId, int planetId) => database.Run(c => c.Query(
        "SELECT id, planet_id, parent_id FROM planets WHERE user_id = $user AND planet_id = $planet", ReadPlanet,
        ("$user", userId), ("$planet", planetId)).SingleOrDefault());

    /// <summary>
    /// A second planet with the same planet_id for one user breaks the unique key and throws.
    /// parent_id has no foreign key, so -1 can be stored for a planet without a parent.
    /// </summary>
    public PlanetRecord Create(long userId, int planetId, long parentId) => database.Run(c =>
    {
        var id = c.Scalar<long>("INSERT INTO planets (user_id, planet_id, parent_id) VALUES ($user, $planet, $parent) RETURNING id",
            ("$user", userId), ("$planet", planetId), ("$parent", parentId));
        return new PlanetRecord(id, planetId, parentId);
    });

    /// <summary>
    /// Destroy does not look at orbiting planets, and their rows would keep the deleted parent's
    /// id, so a caller who cares asks here first.
    /// </summary>
    public bool HasChildren(long userId, long id) => database.Run(c =>
        c.Scalar<long>("SELECT COUNT(*) FROM planets WHERE user_id = $user AND parent_id = $id", ("$user", userId), ("$id", id)) > 0);

    // The planet's goods go with it (the foreign key cascades).
    public void Destroy(long userId, long id) => database.Run(c =>
        c.Execute("DELETE FROM planets WHERE user_id = $user AND id = $id", ("$user", userId), ("$id", id)));

    /// <summary>
    /// The column is NOT NULL, so the fallback to an empty array covers a planet that is missing or
    /// belongs to another user.
    /// </summary>
    public byte[] Surface(long userId, long planet) => database.Run(c =>
        c.Scalar<byte[]?>("SELECT surface FROM planets WHERE user_id = $user AND id = $id", ("$user", userId), ("$id", planet)) ?? []);

    public void SetSurface(long userId, long planet, byte[] surface) => database.Run(c => c.Execute(
        "UPDATE planets SET surface = $surface WHERE user_id = $user AND id = $id", ("$surface", surface), ("$user", userId), ("$id", planet)));

    // Goods standing on the planet now, in the order they were placed.
    public List<PlacedGood> Goods(long userId, long planet) => database.Run(c => c.Query(
        $"SELECT {GoodColumns} FROM planet_goods WHERE user_id = $user AND planet = $planet AND removed = 0 ORDER BY id", ReadGood,
        ("$user", userId), ("$planet", planet)));

    // Removed goods are kept as marks, so a resent removal finds its good gone rather than missing.
    public PlacedGood? FindGood(long userId, long id) => database.Run(c => c.Query(
        $"SELECT {GoodColumns} FROM planet_goods WHERE user_id = $user AND id = $id", ReadGood, ("$user", userId), ("$id", id)).SingleOrDefault());

    /// <summary>
    /// The Id and Removed values passed in are not stored: SQLite picks the id, and removed starts
    /// at its default of 0. The planet must exist, or the foreign key rejects the row.
    /// </summary>
    public PlacedGood Place(long userId, PlacedGood good) => database.Run(c =>
    {
        var id = c.Scalar<long>("""
            INSERT INTO planet_goods (user_id, planet, good_id, x, z, rotation, scale, footprint, paid)
            VALUES ($user, $planet, $good, $x, $z, $rotation, $scale, $footprint, $paid) RETURNING id
            """, ("$user", userId), ("$planet", good.PlanetId), ("$good", good.GoodId), ("$x", good.X), ("$z", good.Z),
            ("$rotation", good.Rotation), ("$scale", good.Scale), ("$footprint", good.Footprint), ("$paid", good.Paid));
        return good with { Id = id };
    });

    /// <summary>
    /// Running this twice leaves the same result, and the row keeps its paid amount.
    /// </summary>
    public void Remove(long userId, long id) => database.Run(c =>
        c.Execute("UPDATE planet_goods SET removed = 1 WHERE user_id = $user AND id = $id", ("$user", userId), ("$id", id)));

    public void Rotate(long userId, long id, int rotation) => database.Run(c => c.Execute(
        "UPDATE planet_goods SET rotation = $rotation WHERE user_id = $user AND id = $id", ("$rotation", rotation), ("$user", userId), ("$id", id)));

    private static PlanetRecord ReadPlanet(Microsoft.Data.Sqlite.SqliteDataReader r) => new(r.GetInt64(0), r.GetInt32(1), r.GetInt64(2));

    private static PlacedGood ReadGood(Microsoft.Data.Sqlite.SqliteDataReader r) => new(
        r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6), r.GetInt32(7), r.GetInt32(8), r.GetInt32(9) != 0);
}
