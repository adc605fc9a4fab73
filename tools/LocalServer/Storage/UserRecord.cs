/*
 * Carries one users row; a NULL phone arrives as empty text.
 */
namespace LocalServer.Storage;

internal sealed record UserRecord(long Id, string Phone, string Nickname, string Channel, int FootprintMain);
