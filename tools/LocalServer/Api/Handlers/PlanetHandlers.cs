/*
 * Serves the user's planet tree and the content of a single planet's map. Planets are stored as
 * flat records with a parent id; List and Node turn them into a tree for the reply. Create and
 * Destroy check the table rows and the stored planets inside one transaction before they write, so
 * the checks and the change belong together. Placing and removing single goods is left to
 * Placements, which MapHandlers uses too.
 */
using Config;
using LocalServer.Rules;
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// The planet tree (list, create, destroy) and one planet's map: its content and single goods.
internal sealed class PlanetHandlers(GameTables tables, Accounts accounts, Planets planets, Learning learning, StudyPlans plans,
    Learners learners, Placements placements, ServerDatabase database) : IOpHandlerGroup
{
    public void Register(OpTable table)
    {
        table.Signed<UserPlanetListReq, UserPlanetListResp>(OpCode.UserPlanetList, (context, _) => List(context.UserId));
        table.Change<CreatePlanetReq, CreatePlanetResp>(OpCode.CreatePlanet, (context, req) => Create(context.UserId, req));
        table.Change<DestroyPlanetReq, DestroyPlanetResp>(OpCode.DestroyPlanet, (context, req) => Destroy(context.UserId, req));
        table.Signed<UserPlanetGoodsReq, UserPlanetGoodsResp>(OpCode.UserPlanetGoods, (context, req) => Goods(context.UserId, req));
        table.Change<CreatePlanetGoodReq, CreatePlanetGoodResp>(OpCode.CreatePlanetGood, (context, req) =>
        {
            // This request carries no rotation, so the good is placed at 0.
            var (result, info) = placements.Place(context.UserId, req.PlanetDataId, req.GoodId, req.PositionX, req.PositionZ, req.Size, rotation: 0);
            return new CreatePlanetGoodResp { Result = result, Info = info };
        });
        table.Change<DelPlanetGoodReq, DelPlanetGoodResp>(OpCode.DelPlanetGood, (context, req) => new DelPlanetGoodResp { Result = placements.Remove(context.UserId, req.Id) });
    }

    private UserPlanetListResp List(long userId)
    {
        accounts.Get(userId);
        var all = planets.All(userId);
        var reply = new UserPlanetListResp { Result = ResultCode.Success };
        // A planet whose parent is not in the list is shown as a root, otherwise its whole branch
        // would be missing from the reply. With planets 1 (parent -1), 2 (parent 1) and 3 (parent
        // 9, not in the list), the roots are 1 and 3, and 2 hangs under 1.
        reply.List.Add(all.Where(p => p.ParentId == -1 || all.All(o => o.Id != p.ParentId)).Select(p => Node(p, all)));
        return reply;
    }

    // Each planet row once per user; a second request for it answers the planet already made, so a
    // resend neither charges nor creates twice.
    private CreatePlanetResp Create(long userId, CreatePlanetReq req) => database.Transaction(() =>
    {
        if (!tables.Planets.TryGetValue(req.PlanetId, out var row)) return new CreatePlanetResp { Result = ResultCode.ConfigError };
        // This comes before the unlock and price checks, so a resend succeeds even if the first
        // request spent the crystals. Asking for the same planet under another parent is refused,
        // not treated as a move.
        if (planets.FindByConfig(userId, req.PlanetId) is { } made)
            return made.ParentId == req.ParentId
                ? new CreatePlanetResp { Result = ResultCode.Success, Info = Node(made, []) }
                : new CreatePlanetResp { Result = ResultCode.DataOperationFail };

        // Parent -1 means a root, which only a Stellar row may be. Any other parent must be the
        // user's own planet, with a row that allows secondary planets and a category exactly one
        // step above the new one.
        if (req.ParentId == -1)
        {
            if (row.Category != PlanetCategory.Stellar) return new CreatePlanetResp { Result = ResultCode.DataError };
        }
        else if (planets.Find(userId, req.ParentId) is not { } parent || !tables.Planets.TryGetValue(parent.PlanetId, out var parentRow)
            || !parentRow.SecondaryPlanetAble || row.Category != OrbitOf(parentRow.Category))
            return new CreatePlanetResp { Result = ResultCode.DataError };

        var learner = learners.Of(userId);
        if (!Unlocks.Planet(row, learner)) return new CreatePlanetResp { Result = ResultCode.Unlock };
        // A balance equal to the price is enough. The charge and the new planet share the
        // transaction, so neither is kept without the other.
        if (learner.Figures.Jiejing < row.PlanetPrice) return new CreatePlanetResp { Result = ResultCode.LessCurrency };
        accounts.Add(userId, -row.PlanetPrice);
        return new CreatePlanetResp { Result = ResultCode.Success, Info = Node(planets.Create(userId, row.Id, req.ParentId), []) };
    });

    // Only a planet whose row allows it, with nothing orbiting it; its goods go with it.
    private DestroyPlanetResp Destroy(long userId, DestroyPlanetReq req) => database.Transaction(() =>
    {
        if (planets.Find(userId, req.Id) is not { } planet) return new DestroyPlanetResp { Result = ResultCode.DataUndefined };
        // A planet without a table row counts as one that may not be deleted. Children block the
        // removal because they would be left with a parent that no longer exists.
        if (!tables.Planets.TryGetValue(planet.PlanetId, out var row) || !row.DeleteAble || planets.HasChildren(userId, planet.Id))
            return new DestroyPlanetResp { Result = ResultCode.DataOperationFail };
        planets.Destroy(userId, planet.Id);
        return new DestroyPlanetResp { Result = ResultCode.Success, State = 1 };
    });

    private UserPlanetGoodsResp Goods(long userId, UserPlanetGoodsReq req)
    {
        if (planets.Find(userId, req.PlanetDataId) is not { } planet) return new UserPlanetGoodsResp { Result = ResultCode.DataError };
        var reply = new UserPlanetGoodsResp { Result = ResultCode.Success, Surface = Google.Protobuf.ByteString.CopyFrom(planets.Surface(userId, planet.Id)) };
        reply.List.Add(planets.Goods(userId, planet.Id).Select(Placements.ToMessage));
        // The read marks and the study plan goods are looked up by user alone, so they are the
        // same whichever planet is asked for.
        reply.ReadList.Add(learning.ReadMarks(userId, (int)SignReadType.PlanetsGoog));
        reply.StudyPlanGoods.Add(plans.Goods(userId));
        return reply;
    }

    /// <summary>
    /// Stellar carries Planet and Planet carries Satellite. For any other parent the result is -1,
    /// which stands for no category, so the comparison in Create refuses the new planet.
    /// </summary>
    private static PlanetCategory OrbitOf(PlanetCategory parent) => parent switch
    {
        PlanetCategory.Stellar => PlanetCategory.Planet,
        PlanetCategory.Planet => PlanetCategory.Satellite,
        _ => (PlanetCategory)(-1),
    };

    /// <summary>
    /// Builds the node and, by recursion, everything below it, searching the full list at each
    /// level. The recursion ends because Create only attaches a new planet to one that already
    /// exists, so no loop arises. An empty list gives a node without children.
    /// </summary>
    private static PlanetInfo Node(PlanetRecord p, List<PlanetRecord> all)
    {
        var info = new PlanetInfo { Id = (int)p.Id, PlanetId = p.PlanetId, ParentId = (int)p.ParentId };
        info.Children.Add(all.Where(c => c.ParentId == p.Id).Select(c => Node(c, all)));
        return info;
    }
}
