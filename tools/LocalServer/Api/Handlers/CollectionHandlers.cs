/*
 * Serves a user's collected cards, fragments and puzzles, and lets the user raise the artifact or
 * mark items as read. Register routes each operation to a private method; the list methods read
 * from learning and copy ids into the reply, while the changing ones validate first. Holdings and
 * puzzles come from learning, and the energy figures from accounts. Upgrade alone runs in a
 * database transaction, because it checks a balance before moving it.
 */
using LocalServer.Rules;
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// Cards, fragments, puzzles, the artifact and the read marks that clear new-item badges.
internal sealed class CollectionHandlers(GameTables tables, Accounts accounts, Learning learning, ServerDatabase database) : IOpHandlerGroup
{
    public void Register(OpTable table)
    {
        table.Signed<UserSuiListReq, UserSuiListResp>(OpCode.UserSuiList, (context, _) => Fragments(context.UserId));
        table.Change<PintuInfoCreateReq, PintuInfoCreateResp>(OpCode.PintuInfoCreate, (context, req) => SavePuzzle(context.UserId, req));
        table.Signed<UserArtifactListReq, UserArtifactListResp>(OpCode.UserArtifactList, (context, _) => Artifact(context.UserId));
        table.Change<UserArtifactUpGradeReq, UserArtifactUpGradeResp>(OpCode.UserArtifactUpgrade, (context, req) => Upgrade(context.UserId, req));
        table.Signed<UserCardListReq, UserCardListResp>(OpCode.UserCardList, (context, _) => Cards(context.UserId));
        table.Change<SignReadReq, SignReadResp>(OpCode.SignRead, (context, req) => MarkRead(context.UserId, req));
    }

    private UserSuiListResp Fragments(long userId)
    {
        // Fetched once and used for two lists: a fragment that came from the study plan appears in
        // the full list and again in the plan list.
        var held = learning.Fragments(userId);
        var reply = new UserSuiListResp { Result = ResultCode.Success };
        reply.UserSuiIdList.Add(held.Select(f => f.Id));
        reply.PintuList.Add(learning.Puzzles(userId).Select(ToMessage));
        reply.UserSuiIdReadList.Add(learning.ReadMarks(userId, (int)SignReadType.CourseSui));
        reply.UserStudyPlanSuiIdList.Add(held.Where(f => f.FromPlan).Select(f => f.Id));
        return reply;
    }

    // A puzzle holds only fragments the child has.
    private PintuInfoCreateResp SavePuzzle(long userId, PintuInfoCreateReq req)
    {
        // PintuInfo is a nested message, so it is null when the request leaves it out.
        if (req.PintuInfo is not { } puzzle) return new PintuInfoCreateResp { Result = ResultCode.ProtocParaLost };
        var held = learning.Fragments(userId).Select(f => f.Id).ToHashSet();
        // The form is checked before ownership, so a malformed puzzle gets ProtocParaExcption and
        // a well-formed one with a fragment not held gets DataError. Ids 4, 4, 7 fail, as 2
        // distinct ids are not 3. An empty fragment list passes both checks.
        if (puzzle.ChapterId <= 0 || puzzle.IsComplete is < 0 or > 1 || puzzle.SuiIdList.Distinct().Count() != puzzle.SuiIdList.Count)
            return new PintuInfoCreateResp { Result = ResultCode.ProtocParaExcption };
        if (!puzzle.SuiIdList.All(held.Contains)) return new PintuInfoCreateResp { Result = ResultCode.DataError };
        learning.SavePuzzle(userId, new Puzzle(puzzle.ChapterId, [.. puzzle.SuiIdList], puzzle.IsComplete));
        return new PintuInfoCreateResp { Result = ResultCode.Success };
    }

    private UserArtifactListResp Artifact(long userId)
    {
        var reply = new UserArtifactListResp { Result = ResultCode.Success, ArtifactInfo = ArtifactOf(accounts.Get(userId)) };
        reply.PintuList.Add(learning.Puzzles(userId).Select(ToMessage));
        return reply;
    }

    // Holy energy given to the artifact raises it through the levels whose threshold it reaches.
    private UserArtifactUpGradeResp Upgrade(long userId, UserArtifactUpGradeReq req) => database.Transaction(() =>
    {
        // A negative amount would pass the balance check below and reach MoveToArtifact, so only
        // positive amounts go on.
        if (req.Shenshengnengliang <= 0) return new UserArtifactUpGradeResp { Result = ResultCode.ProtocParaExcption };
        // The check and the move share the transaction, so that they act on the same balance.
        if (accounts.Get(userId).Shensheng < req.Shenshengnengliang) return new UserArtifactUpGradeResp { Result = ResultCode.LessCurrency };
        accounts.MoveToArtifact(userId, req.Shenshengnengliang);
        // The figures are read again after the move, since the artifact's row must follow from the
        // new energy.
        return new UserArtifactUpGradeResp { Result = ResultCode.Success, ArtifactInfo = ArtifactOf(accounts.Get(userId)) };
    });

    private UserCardListResp Cards(long userId)
    {
        // As with fragments, a card from the study plan is listed both among all cards and in the
        // plan list.
        var held = learning.Cards(userId);
        var reply = new UserCardListResp { Result = ResultCode.Success };
        reply.List.Add(held.Select(c => c.Id));
        reply.ReadList.Add(learning.ReadMarks(userId, (int)SignReadType.CourseCard));
        reply.StudyPlanList.Add(held.Where(c => c.FromPlan).Select(c => c.Id));
        return reply;
    }

    // flag: the mark is new.
    private SignReadResp MarkRead(long userId, SignReadReq req)
    {
        // An undefined type is refused before its number is used as a mark's kind; type and id are
        // echoed in both replies.
        if (!Enum.IsDefined(req.Type)) return new SignReadResp { Result = ResultCode.DataError, Type = req.Type, Id = req.Id };
        return new SignReadResp { Result = ResultCode.Success, Flag = learning.MarkRead(userId, (int)req.Type, req.Id), Type = req.Type, Id = req.Id };
    }

    /// <summary>
    /// ArtifactLevel carries a row id of the artifact table, not the row's Level. With rising
    /// levels at thresholds 0, 100 and 300, an energy of 150 picks the row with threshold 100; if
    /// no threshold is reached, the id is 0.
    /// </summary>
    private ArtifactInfo ArtifactOf(AccountFigures figures) => new()
    {
        ArtifactLevel = ArtifactRow(tables, figures.ArtifactEnergy), ArtifactShenshengnengliang = figures.ArtifactEnergy,
    };

    // The row id of the highest level whose threshold the energy reaches.
    public static int ArtifactRow(GameTables tables, int energy) =>
        tables.Artifacts.Values.Where(a => a.UnlockValue <= energy).OrderBy(a => a.Level).ThenBy(a => a.Id).LastOrDefault()?.Id ?? 0;

    private static PintuInfo ToMessage(Puzzle p)
    {
        var info = new PintuInfo { ChapterId = p.ChapterId, IsComplete = p.IsComplete };
        info.SuiIdList.Add(p.SuiIds);
        return info;
    }
}
