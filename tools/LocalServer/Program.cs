using Microsoft.Extensions.Logging;

namespace LocalServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (CommandLine.Parse(args, out var error) is not { } options)
        {
            await Console.Error.WriteLineAsync(error + Environment.NewLine + CommandLine.Usage);
            return 2;
        }

        options = options with { Logging = logging => logging.AddSimpleConsole(c => c.SingleLine = true) };
        await using var server = new LocalGameServer();
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };

        var url = await server.StartAsync(options);
        Console.WriteLine($"Local game server on {url} (API {server.ApiUrl}); state in {options.DatabasePath ?? "memory"}. Ctrl+C stops it.");
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        return 0;
    }
}
