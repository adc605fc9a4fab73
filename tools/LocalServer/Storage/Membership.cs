namespace LocalServer.Storage;

// VipState 0 is no membership; EndTime 0 with a membership is one without an end.
internal sealed record Membership(int VipState, long EndTime, int Courses);
