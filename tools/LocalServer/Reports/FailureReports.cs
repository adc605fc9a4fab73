/*
 * Keeps the accepted failure reports in the failure_reports table, where FailureReportEndpoint
 * adds them.
 */
using LocalServer.Storage;

namespace LocalServer.Reports;

internal sealed class FailureReports(ServerDatabase database, TimeProvider time)
{
    /// <summary>
    /// Two times are stored: the report's own, as the sender gave it, and received_at from the
    /// server's clock in Unix milliseconds.
    /// </summary>
    public void Add(FailureReport report) => database.Run(c => c.Execute("""
        INSERT INTO failure_reports (filename, platform, time, cdnip, description, received_at)
        VALUES ($file, $platform, $time, $ip, $desc, $now)
        """, ("$file", report.FileName), ("$platform", report.Platform), ("$time", report.Time), ("$ip", report.CdnIp),
        ("$desc", report.Description), ("$now", time.GetUtcNow().ToUnixTimeMilliseconds())));

    /// <summary>
    /// Rows are read by position, so the column list and the record's arguments must keep the same
    /// order.
    /// </summary>
    public IReadOnlyList<FailureReport> All() => database.Run(c => c.Query(
        "SELECT filename, platform, time, cdnip, description FROM failure_reports ORDER BY id",
        r => new FailureReport(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetString(4))));
}
