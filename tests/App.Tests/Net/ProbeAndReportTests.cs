/*
 * Checks the reachability probe and the download failure report against a local test server. A
 * probe is driven by calling MoveNext until it returns false, after which its result is read. A
 * report is a routine started through CoroutineHelper.Run and stepped until isDone, and the test
 * then compares what the server received and what was logged. Both take their addresses from
 * AppServices.Current, so a test must set an address before the step that is meant to use it.
 */
using System.Globalization;
using Engine;

namespace App.Tests.Net;

public class ProbeAndReportTests : LiveServerTest
{
    [Fact]
    public void The_probe_reaches_its_page()
    {
        var probe = new InternetChecker();

        // The condition drives the probe as well as testing it: MoveNext returns true while the
        // outcome is still open.
        Assert.True(Wait(() => !probe.MoveNext()));

        Assert.True(probe.IsDone);
        Assert.True(probe.Reachable);
    }

    [Fact]
    public void An_unreachable_probe_page_reports_not_reachable_and_logs_why()
    {
        // Port 1 on the loopback address normally has no listener, so the connection fails without
        // leaving the machine.
        AppServices.Current.ProbeUrl = "http://127.0.0.1:1/";
        var probe = new InternetChecker();

        Assert.True(Wait(() => !probe.MoveNext()));

        Assert.False(probe.Reachable);
        Assert.NotEmpty(Logs.Messages(LogType.Error));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/")]
    public void A_probe_with_an_unusable_address_reports_not_reachable_when_asked(string probeUrl)
    {
        AppServices.Current.ProbeUrl = probeUrl;
        var probe = new InternetChecker();

        // A single call must settle it, with no frames stepped in between. The ftp case shows that
        // a well-formed address of another scheme is turned down too.
        Assert.False(probe.MoveNext());

        Assert.False(probe.Reachable);
        Assert.Contains(Logs.Messages(LogType.Error), m => m.Contains("no http(s) address", StringComparison.Ordinal));
    }

    [Fact]
    public void A_probe_reset_in_flight_reports_the_new_outcome_only()
    {
        AppServices.Current.ProbeUrl = "http://127.0.0.1:1/";
        var probe = new InternetChecker();
        AppServices.Current.ProbeUrl = Server.ProbeUrl;
        // Reset follows the address change, so a true result can only come from the second
        // address.
        probe.Reset();

        Assert.True(Wait(() => !probe.MoveNext()));

        Assert.True(probe.Reachable);
    }

    [Fact]
    public void A_probe_nobody_asks_stays_undecided()
    {
        var probe = new InternetChecker();
        // The condition never holds, so frames pass without a call to MoveNext, and time alone
        // must not finish the probe.
        Host.StepUntil(() => false, maxFrames: 20, timeoutSeconds: 1);

        Assert.False(probe.IsDone);
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/dev/Linux/ui.bundle", "127.0.0.1")]
    [InlineData("not an address", "")]
    public void A_failure_report_reaches_the_server_signed_with_the_ip_of_the_host(string file, string ip)
    {
        var routine = CoroutineHelper.Run(SendCDNErrorReport.SendCDNError(file, "404"));

        Assert.True(Wait(() => routine.isDone));

        var report = Assert.Single(Server.FailureReports());
        Assert.Equal(file, report.FileName);
        // A file name without a host gives an empty ip, and the report is sent all the same.
        Assert.Equal(ip, report.CdnIp);
        Assert.Equal("404", report.Description);
        Assert.Equal(13, report.Time.ToString(CultureInfo.InvariantCulture).Length);
        Assert.Contains("SendCDNErrorReport CDN IP : " + ip, Logs.Messages(LogType.Log));
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://192.0.2.1/appApi/conf/warning")]
    public void A_failure_report_to_an_unusable_address_ends_at_once_and_says_why(string reportUrl)
    {
        AppServices.Current.CdnWarnUrl = () => reportUrl;

        var routine = CoroutineHelper.Run(SendCDNErrorReport.SendCDNError("http://127.0.0.1:1/dev/Linux/ui.bundle", "404"));
        // Two frames leave no room for a network timeout, so the refusal has to come before any
        // sending.
        Host.Step(2);

        Assert.True(routine.isDone);
        Assert.Empty(Server.FailureReports());
        Assert.Contains(Logs.Messages(LogType.Warning), m => m.Contains("refused the report address", StringComparison.Ordinal));
    }

    [Fact]
    public void A_host_name_is_looked_up_without_holding_the_frame()
    {
        var routine = CoroutineHelper.Run(SendCDNErrorReport.SendCDNError("http://localhost:1/a.bundle", "timeout"));

        Assert.True(Wait(() => routine.isDone));

        // The name localhost may resolve to the IPv4 or the IPv6 loopback address, depending on
        // the machine.
        Assert.Contains(Server.FailureReports().Single().CdnIp, new[] { "127.0.0.1", "::1" });
    }

    [Fact]
    public void The_signature_is_the_upper_case_digest_of_time_and_secret()
    {
        Assert.Equal(Convert.ToHexString(System.Security.Cryptography.MD5.HashData("1780300800000lw-cdn-warn1"u8)),
            SendCDNErrorReport.Sign("1780300800000"));
    }
}
