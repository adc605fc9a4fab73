/*
 * Carries one chapter's puzzle between Learning and its callers, ids unpacked.
 */
namespace LocalServer.Storage;

internal sealed record Puzzle(int ChapterId, IReadOnlyList<int> SuiIds, int IsComplete);
