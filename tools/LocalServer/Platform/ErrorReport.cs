/*
 * Carries one error's details, matched by Code to the signature ErrorCollection handed out.
 */
namespace LocalServer.Platform;

public sealed record ErrorReport(string Code, string Info, string Platform, string Device, string UserId, string AppVersion);
