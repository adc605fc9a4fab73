using LocalServer.Rules;
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// Placing and removing goods, shared by the old and the new good operations.
internal sealed class Placements(GameTables tables, Accounts accounts, Planets planets, Learners learners, ServerDatabase database)
{
    // A good goes only on the user's own planet, inside the grid, on free cells, once it is unlocked
    // and paid for; a refusal changes nothing. The same good at the same anchor is the same placement
    // sent again: it answers the stored good and charges nothing.
    public (ResultCode, PlanetGoodInfo?) Place(long userId, int planetId, int goodId, int x, int z, int scale, int rotation) => database.Transaction(() =>
    {
        if (planets.Find(userId, planetId) is not { } planet) return (ResultCode.DataError, null);
        if (!tables.Goods.TryGetValue(goodId, out var good) || good.Hide) return (ResultCode.ConfigError, (PlanetGoodInfo?)null);
        if (!MapGrid.Fits(x, z, good.Size) || rotation is < 0 or >= 360 || scale < 0) return (ResultCode.DataError, null);

        var standing = planets.Goods(userId, planet.Id);
        if (standing.FirstOrDefault(g => g.GoodId == goodId && g.X == x && g.Z == z) is { } same) return (ResultCode.Success, ToMessage(same));
        if (standing.Any(g => MapGrid.Overlaps(x, z, good.Size, g.X, g.Z, g.Footprint))) return (ResultCode.DataOperationFail, null);

        var learner = learners.Of(userId);
        if (!Unlocks.Good(good, learner)) return (ResultCode.Unlock, null);
        if (learner.Figures.Jiejing < good.Price) return (ResultCode.LessCurrency, null);

        accounts.Add(userId, -good.Price);
        var placed = planets.Place(userId, new PlacedGood(0, planet.Id, goodId, x, z, rotation, scale, good.Size, good.Price, false));
        return (ResultCode.Success, ToMessage(placed));
    });

    // The good's own user only. A good removed already answers success again and refunds nothing more.
    public ResultCode Remove(long userId, long id) => database.Transaction(() =>
    {
        if (planets.FindGood(userId, id) is not { } good) return ResultCode.DataError;
        if (good.Removed) return ResultCode.Success;
        planets.Remove(userId, good.Id);
        accounts.Add(userId, Refund(good));
        return ResultCode.Success;
    });

    // Part of what was paid comes back: the row's return percentage of the price paid.
    public int Refund(PlacedGood good) =>
        tables.Goods.TryGetValue(good.GoodId, out var row) ? good.Paid * Math.Clamp(row.ReturnPercentage, 0, 100) / 100 : 0;

    public static PlanetGoodInfo ToMessage(PlacedGood g) => new()
    {
        Id = (int)g.Id, GoodId = g.GoodId, PositionX = g.X, PositionZ = g.Z, PositionY = g.Rotation, Size = g.Scale,
    };
}
