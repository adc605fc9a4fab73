/*
 * Lists a user's map progress and records finished tasks. Both operations take their figures from
 * Progress, which counts the stored cards and fragments and derives the artifact row from the
 * account's energy, so progress sent by a client is not consulted. Finish does its check and its
 * write in one transaction.
 */
using LocalServer.Rules;
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// The map's tasks: the child's progress, and claiming a task once its progress reaches its demand.
internal sealed class TaskHandlers(GameTables tables, Accounts accounts, Learning learning, ServerDatabase database) : IOpHandlerGroup
{
    public void Register(OpTable table)
    {
        table.Signed<UserTaskListReq, UserTaskListResp>(OpCode.UserTaskList, (context, _) => Tasks(context.UserId));
        table.Change<FinishTaskReq, FinishTaskResp>(OpCode.FinishTask, (context, req) => Finish(context.UserId, req));
    }

    private UserTaskListResp Tasks(long userId)
    {
        // ArtifactLevel is sent as the artifact's row id here, whereas Finish looks that row up
        // and compares its Level.
        var (cards, artifactRow, pieces) = Progress(userId);
        var reply = new UserTaskListResp { Result = ResultCode.Success, CardNum = cards, ArtifactLevel = artifactRow, PintuNum = pieces };
        reply.TaskList.Add(learning.FinishedTasks(userId));
        return reply;
    }

    // A finished task stays finished: claiming it again answers success and grants nothing more.
    private FinishTaskResp Finish(long userId, FinishTaskReq req) => database.Transaction(() =>
    {
        if (tables.TaskRow(req.TaskId) is not { } task) return new FinishTaskResp { Result = ResultCode.ConfigError };
        // This comes before the progress check, so a finished task still answers success if the
        // figures have dropped since.
        if (learning.FinishedTasks(userId).Contains(task.Id)) return new FinishTaskResp { Result = ResultCode.Success };

        var (cards, artifactRow, pieces) = Progress(userId);
        // The task type picks the pair to compare, and types other than Artifact and Jigsaw count
        // cards. With JigsawCount 5, four pieces answer Unlock and five finish the task. A missing
        // artifact row counts as level 0.
        var (progress, demand) = task.Type switch
        {
            Config.TaskType.Artifact => (tables.Artifacts.GetValueOrDefault(artifactRow)?.Level ?? 0, task.ArtifactLevel),
            Config.TaskType.Jigsaw => (pieces, task.JigsawCount),
            _ => (cards, task.CardCount),
        };
        if (progress < demand) return new FinishTaskResp { Result = ResultCode.Unlock };
        learning.FinishTask(userId, task.Id);
        return new FinishTaskResp { Result = ResultCode.Success };
    });

    // Cards held, the artifact's level row, puzzle pieces held.
    private (int Cards, int ArtifactRow, int Pieces) Progress(long userId) => (
        learning.Cards(userId).Count,
        CollectionHandlers.ArtifactRow(tables, accounts.Get(userId).ArtifactEnergy),
        learning.Fragments(userId).Count);
}
