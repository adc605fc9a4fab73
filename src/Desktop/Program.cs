namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        Engine.InputReplay? replay = null;
        try
        {
            if (options.Replay is { } path) replay = Engine.InputReplay.Load(path);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        var boot = options.Demo is { } demo ? Demos.Create(demo) : new AppBoot(options);
        return Launcher.Run(options, boot, replay);
    }
}
