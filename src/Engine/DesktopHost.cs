using System.Diagnostics;
using Engine.Rendering;

namespace Engine;

// Runs the engine in a resizable Raylib window: each frame is update, then draw.
public sealed class DesktopHost : IDisposable
{
    private readonly World world;
    private readonly RaylibBackend backend;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrame;
    private double stepped;

    public DesktopHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Options = options;
        Debug.consoleOutput = options.ConsoleLog;
        if (options.LogFile is { } log) LogFiles.Rotate(log, options.LogFilesKept);
        Debug.SetLogFile(options.LogFile);
        // Stepped frames: real time and the wall clock move by a frame step a frame, as on the headless host.
        Func<double> realNow = options.SteppedFrames ? () => stepped : () => clock.Elapsed.TotalSeconds;
        world = new World(options, realNow, options.SteppedFrames ? new Core.SteppedWallClock(options.WallClockStart, options.WallClockZone, realNow) : null);
        World.Install(world);
        world.Input.Replay = options.InputReplay;
        // The sound device shares nothing with the window and takes a while to probe for: it opens
        // on a pool thread while the window does.
        Rendering.RaylibLog.Quiet();
        var audio = Task.Run(Audio.RaylibAudio.Open);
        try
        {
            backend = new RaylibBackend(options.ScreenWidth, options.ScreenHeight, options.WindowTitle);
        }
        catch
        {
            // No window: the device opened beside it is closed again.
            audio.GetAwaiter().GetResult().Dispose();
            throw;
        }
        Raylib_cs.Raylib.SetTargetFPS(60);
        Graphics.Install(backend);
        world.Input.Poll = RaylibInput.Poll;
        Audio.AudioSystem.Install(audio.GetAwaiter().GetResult());
    }

    public HostOptions Options { get; }

    // Resizes the window as a user would; the next frames see the new size.
    public void SetWindowSize(int width, int height) => backend.SetWindowSize(width, height);

    public bool ShouldClose => backend.CloseRequested || world.QuitRequested;

    public void Frame()
    {
        var now = clock.Elapsed.TotalSeconds;
        if (Options.SteppedFrames) stepped += Options.FrameStep;
        var delta = Options.SteppedFrames ? Options.FrameStep : lastFrame == 0 ? 1.0 / 60.0 : now - lastFrame;
        lastFrame = now;
        world.Update(delta);
        Graphics.DrawFrame(backend);
        world.EndFrame();
    }

    // Runs until the window closes, the app quits or stop is set; with frames set, that many frames,
    // saving the last as a PNG when asked.
    public void Run(int? frames = null, string? screenshot = null, CancellationToken stop = default)
    {
        for (var n = 1; !ShouldClose && !stop.IsCancellationRequested && (frames is null || n <= frames); n++)
        {
            if (screenshot is not null && n == frames) ScreenCapture.CaptureScreenshot(screenshot);
            Frame();
        }
    }

    // Plays recorded input from the next frame on, then draws frames until it has been played.
    public void Play(InputReplay replay)
    {
        world.Input.Replay = replay;
        while (!replay.Finished && !ShouldClose) Frame();
    }

    public void Dispose()
    {
        World.Uninstall(world);
        Audio.AudioSystem.Install(new Audio.SilentAudio());
        Graphics.Install(null);
        backend.Dispose();
        Debug.SetLogFile(null);
    }
}
