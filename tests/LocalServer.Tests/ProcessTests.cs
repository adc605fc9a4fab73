/*
 * Runs the server program as a child process, waits for its start-up line, then signals it and
 * expects exit code 0.
 */
using System.Runtime.InteropServices;
using TestSupport;

namespace LocalServer.Tests;

// The server's CLI as its own process.
public sealed class ProcessTests
{
    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public void A_signal_stops_the_cli_server(PosixSignal signal)
    {
        using var server = new ProgramProcess("LocalServer.dll", ["--port", "0"]);
        // The signal must not arrive before the server is up; on a timeout the process's error
        // output becomes the failure message.
        Assert.True(ProgramProcess.Within(TimeSpan.FromSeconds(30), () => server.Output.Contains("Local game server on")), server.Errors);

        Assert.Equal(0, server.StopWith(signal, TimeSpan.FromSeconds(30)));
        Assert.Contains("Local game server stopped.", server.Output);
    }
}
