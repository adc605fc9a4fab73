/*
 * Runs the local game server as a console process: parses the flags, starts the server, waits for
 * a stop signal, then shuts it down and returns an exit code.
 */
using System.Runtime.InteropServices;
using Cli;
using Microsoft.Extensions.Logging;

namespace LocalServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // A null result covers both a request for help and bad arguments; the help flag tells them
        // apart.
        if (CommandLine.Parse(args, out var error, out var help) is not { } options)
        {
            if (help)
            {
                await Console.Out.WriteAsync(CommandLine.Help);
                return ExitCode.Success;
            }
            await Console.Error.WriteLineAsync(error + Environment.NewLine + CommandLine.Usage + Environment.NewLine + "Run LocalServer --help for what each flag does.");
            return ExitCode.Usage;
        }

        options = options with { Logging = logging => logging.AddSimpleConsole(c => c.SingleLine = true) };
        await using var server = new LocalGameServer();
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext context)
        {
            // Cancels the signal's default action, which would end the process before StopAsync
            // runs.
            context.Cancel = true;
            stop.Cancel();
        }
        // Both handlers are registered before the start, so a signal during startup is remembered
        // by the token and ends the wait below at once.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);

        var url = await server.StartAsync(options);
        Console.WriteLine($"Local game server on {url} (API {server.ApiUrl}); state in {options.DatabasePath ?? "memory"}. Ctrl+C or SIGTERM stops it.");
        try
        {
            // The delay has no end of its own, so the cancellation exception is the normal way on
            // to the shutdown.
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        await server.StopAsync();
        Console.WriteLine("Local game server stopped.");
        return ExitCode.Success;
    }
}
