namespace LocalServer.Storage;

// The child's record of one course with the rewards it brought.
internal sealed record CourseRecord(long Id, int CourseId, IReadOnlyList<int> Cards, int Jiejing, int Shensheng, int SuiId, int Jinbi);
