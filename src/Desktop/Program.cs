/*
 * Checks everything that can stop a start before anything is opened: flags first, then the
 * display, then the replay file. Help wins over an error, and bad arguments or a malformed replay
 * give the usage exit code. What passes is handed to Launcher.Run, whose result becomes the
 * process's exit code.
 */
using Cli;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error, out var help);
        if (help)
        {
            Console.Out.Write(LaunchOptions.Help);
            return ExitCode.Success;
        }
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            Console.Error.WriteLine("Run Desktop --help for what each flag does.");
            return ExitCode.Usage;
        }
        if (!options.Headless && Display.Missing() is { } why)
        {
            Console.Error.WriteLine(why);
            return ExitCode.Failure;
        }
        Engine.InputReplay? replay = null;
        try
        {
            if (options.Replay is { } path) replay = Engine.InputReplay.Load(path);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCode.Usage;
        }
        // Parsing has already refused names that Demos.Names lacks.
        var boot = options.Demo is { } demo ? Demos.Create(demo) : new AppBoot(options);
        return Launcher.Run(options, boot, replay);
    }
}
