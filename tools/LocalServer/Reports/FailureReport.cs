namespace LocalServer.Reports;

// One accepted content-server failure report.
public sealed record FailureReport(string FileName, string Platform, long Time, string CdnIp, string Description);
