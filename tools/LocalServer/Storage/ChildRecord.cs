/*
 * Carries one child's profile, which Children saves and reads whole.
 */
namespace LocalServer.Storage;

internal sealed record ChildRecord(string Nickname, int Gender, string Birthday, string StudentId);
