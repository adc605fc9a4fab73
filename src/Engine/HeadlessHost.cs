using Engine.Core;

namespace Engine;

// Runs the engine without a window: a null renderer and a clock that advances by a fixed step per frame.
// Creating a host starts a fresh engine world; disposing it ends that world.
public sealed class HeadlessHost : IDisposable
{
    private readonly World world;
    private readonly string? ownedDataPath;
    private readonly SteppedWallClock wallClock;
    private double realNow;

    public HeadlessHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        if (options.DataPath is null)
        {
            ownedDataPath = Path.Combine(Path.GetTempPath(), "engine-headless-" + Guid.NewGuid().ToString("N"));
            options.DataPath = ownedDataPath;
        }
        Options = options;
        Debug.consoleOutput = options.ConsoleLog;
        if (options.LogFile is { } log) LogFiles.Rotate(log, options.LogFilesKept);
        Debug.SetLogFile(options.LogFile);
        wallClock = new SteppedWallClock(options.WallClockStart, options.WallClockZone, () => realNow);
        world = new World(options, () => realNow, wallClock);
        World.Install(world);
        world.Input.Replay = options.InputReplay;
        Input = new InputInjector(world.Input.Raw);
        Backend = new Rendering.NullBackend(options.ScreenWidth, options.ScreenHeight);
        Rendering.Graphics.Install(Backend);
        Audio.AudioSystem.Install(new Audio.SilentAudio());
    }

    public HostOptions Options { get; }
    public double FrameStep => Options.FrameStep;
    public Rendering.NullBackend Backend { get; }
    public InputInjector Input { get; }

    public void Step() => Step(1);

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            realNow += Options.FrameStep;
            world.Update(Options.FrameStep);
            Rendering.Graphics.DrawFrame(Backend);
            world.EndFrame();
        }
    }

    // Steps whole frames until at least that much game time (at time scale 1) has passed.
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / Options.FrameStep - 1e-9));

    // Moves real time on without a frame, for waits on real seconds.
    public void AdvanceRealTime(double seconds) => realNow += seconds;

    // Steps frames until the condition holds; between frames it waits for work posted from other threads
    // (network completions) rather than sleeping. False when the frame or time budget runs out.
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, double timeoutSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
            if (condition()) return true;
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return false;
            world.WaitForPosted(TimeSpan.FromMilliseconds(Math.Min(20, left.TotalMilliseconds)));
        }
        return condition();
    }

    // Plays recorded input from the next frame on, then steps until it has been played.
    public void Play(InputReplay replay)
    {
        world.Input.Replay = replay;
        while (!replay.Finished) Step();
    }

    public void SetScreenSize(int width, int height)
    {
        Backend.Resize(width, height);
        world.ScreenWidth = width;
        world.ScreenHeight = height;
    }

    public void SetSafeArea(Rect? area) => world.SafeArea = area;

    // Sets the wall clock to an instant; it moves on from there with the frames and AdvanceRealTime.
    public void SetWallClock(DateTimeOffset now) => wallClock.Set(now);

    public void Dispose()
    {
        World.Uninstall(world);
        if (ReferenceEquals(Rendering.Graphics.Backend, Backend)) Rendering.Graphics.Install(null);
        Debug.SetLogFile(null);
        if (ownedDataPath is null) return;
        try
        {
            Directory.Delete(ownedDataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
