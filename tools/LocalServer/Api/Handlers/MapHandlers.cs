/*
 * Handles the map editor's edits and the daily share that unlocks a level. Register routes each op
 * code: placing and removing goods goes straight to Placements, the rest to the private methods
 * here. Surface and ShareLevel run inside a database transaction because they read state, decide
 * on it and then write. Each method checks its input before its first write, so a refusal leaves
 * the stored data as it was.
 */
using LocalServer.Rules;
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// The map editor's changes (terrain surface, goods placed, removed and turned, the sky) and the
// share-to-unlock level next to them.
internal sealed class MapHandlers(GameTables tables, Accounts accounts, Planets planets, Learners learners,
    Placements placements, ServerDatabase database, TimeProvider time) : IOpHandlerGroup
{
    public void Register(OpTable table)
    {
        table.Change<PlanetSurfaceReq, PlanetSurfaceResp>(OpCode.PlanetSurface, (context, req) => Surface(context.UserId, req));
        table.Signed<UserShareUnlockInfoReq, UserShareUnlockInfoResp>(OpCode.UserShareUnlockInfo, (context, _) => ShareInfo(context.UserId));
        table.Change<ShareUnlockLevelReq, ShareUnlockLevelResp>(OpCode.ShareUnlockLevel, (context, req) => ShareLevel(context.UserId, req));
        table.Change<CreatePlanetGoodNewReq, CreatePlanetGoodNewResp>(OpCode.CreatePlanetGoodNew, (context, req) =>
        {
            // The request's PositionY is passed as the rotation and Size as the scale; only
            // PositionX and PositionZ choose the cell.
            var (result, info) = placements.Place(context.UserId, req.PlanetDataId, req.GoodId, req.PositionX, req.PositionZ, req.Size, req.PositionY);
            return new CreatePlanetGoodNewResp { Result = result, Info = info };
        });
        table.Change<DelPlanetGoodNewReq, DelPlanetGoodNewResp>(OpCode.DelPlanetGoodNew, (context, req) => new DelPlanetGoodNewResp { Result = placements.Remove(context.UserId, req.Id) });
        table.Change<UserPlanetGoodPYReq, UserPlanetGoodPYResp>(OpCode.UserPlanetGoodPy, (context, req) => Rotate(context.UserId, req));
        table.Change<UserPlanetBgReq, UserPlanetBgResp>(OpCode.UserPlanetBg, (context, req) => Sky(context.UserId, req));
    }

    // A surface is exactly one byte per cell. An empty one resets the map: the terrain starts fresh,
    // and the goods go too, each refunded as its removal would be.
    private PlanetSurfaceResp Surface(long userId, PlanetSurfaceReq req) => database.Transaction(() =>
    {
        if (planets.Find(userId, req.PlanetDataId) is not { } planet) return new PlanetSurfaceResp { Result = ResultCode.DataError };
        // This check has to come before the goods are removed, or a surface of the wrong length
        // would empty the map and then be refused.
        if (req.Surface.Length is not (0 or MapGrid.Cells)) return new PlanetSurfaceResp { Result = ResultCode.ProtocParaExcption };
        if (req.Surface.Length == 0)
        {
            // Remove opens its own transaction inside this one, so Transaction must allow nesting.
            // It also pays the refund: a good bought for 50 whose row returns 30 percent gives
            // back 50 * 30 / 100 = 15.
            foreach (var good in planets.Goods(userId, planet.Id)) placements.Remove(userId, good.Id);
        }
        planets.SetSurface(userId, planet.Id, req.Surface.ToByteArray());
        return new PlanetSurfaceResp { Result = ResultCode.Success };
    });

    private UserShareUnlockInfoResp ShareInfo(long userId)
    {
        var f = accounts.Get(userId);
        return new UserShareUnlockInfoResp { Result = ResultCode.Success, UnlockLevel = f.UnlockLevel, CanShare = f.LastShareDay != Days.Today(time) };
    }

    // One level per day, always the next one. The level granted today, asked again, is a resend.
    private ShareUnlockLevelResp ShareLevel(long userId, ShareUnlockLevelReq req) => database.Transaction(() =>
    {
        var f = accounts.Get(userId);
        var today = Days.Today(time);
        // The day is checked before the level. A user at level 4 who asks for 5 gets it; asking
        // for 5 again that day answers State true, and asking for 6 answers Success with State
        // false, leaving the level alone. On the next day 6 is granted.
        if (f.LastShareDay == today) return new ShareUnlockLevelResp { Result = ResultCode.Success, State = req.UnlockLevel == f.UnlockLevel };
        if (req.UnlockLevel != f.UnlockLevel + 1) return new ShareUnlockLevelResp { Result = ResultCode.DataError };
        // The level and the day are written together, as the day is what blocks a second grant and
        // the level is what recognises a resend.
        accounts.SetUnlockLevel(userId, req.UnlockLevel, today);
        return new ShareUnlockLevelResp { Result = ResultCode.Success, State = true };
    });

    private UserPlanetGoodPYResp Rotate(long userId, UserPlanetGoodPYReq req)
    {
        // A removed good can still be found by its id, so the pattern tests Removed and treats it
        // like an unknown one.
        if (planets.FindGood(userId, req.Id) is not { Removed: false } good) return new UserPlanetGoodPYResp { Result = ResultCode.DataError };
        // PositionY is the rotation here too, from 0 to 359, the same range that Placements.Place
        // accepts.
        if (req.PositionY is < 0 or >= 360) return new UserPlanetGoodPYResp { Result = ResultCode.ProtocParaExcption };
        planets.Rotate(userId, good.Id, req.PositionY);
        return new UserPlanetGoodPYResp { Result = ResultCode.Success };
    }

    // Only a sky the child has unlocked is kept; the account reply carries it back.
    private UserPlanetBgResp Sky(long userId, UserPlanetBgReq req)
    {
        // A sky with no table row answers ConfigError, and one that exists but is still locked
        // answers Unlock.
        if (!tables.Skies.TryGetValue(req.BgId, out var sky)) return new UserPlanetBgResp { Result = ResultCode.ConfigError };
        if (!Unlocks.Sky(sky, learners.Of(userId))) return new UserPlanetBgResp { Result = ResultCode.Unlock };
        accounts.SetSky(userId, sky.Id);
        return new UserPlanetBgResp { Result = ResultCode.Success };
    }
}
