/*
 * Holds the clock, input, scenes, coroutines and draw lists of one running engine and drives them
 * frame by frame. A host builds a world, installs it, then for each frame calls Update, draws, and
 * calls EndFrame. Update runs its stages in a fixed order, and EndFrame carries out destroys and
 * scene loads once drawing is over. Other threads hand work in through Post, which Update drains.
 * Uninstall, or the Install of another world, ends this one through Shutdown.
 */
using System.Collections.Concurrent;

namespace Engine.Core;

// The process-wide engine state. A host installs a fresh world; everything static reads World.Current.
internal sealed class World
{
    private static World? current;
    private static readonly object installLock = new();
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly SemaphoreSlim postedSignal = new(0);
    private readonly List<Action> frameStartPumps = new();
    private KeyValueFile? prefs;
    private KeyValueFile? credentials;

    public World(HostOptions options, Func<double> realNow, TimeProvider? wallClock = null)
    {
        WallClock = wallClock ?? TimeProvider.System;
        Options = options;
        DataPath = Path.GetFullPath(options.DataPath ?? HostOptions.DefaultDataPath);
        AtomicFile.RemoveLeftovers(DataPath);
        Clock = new Clock(realNow);
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        // The constructing thread counts as the main thread until a host sets MainThreadId to
        // another.
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public static World Current
    {
        get
        {
            // The first read takes no lock; only when it finds null does the lock decide, so two
            // threads that race here still share one fallback world.
            var w = current;
            if (w is not null) return w;
            // Engine code used before any host starts gets a world of its own whose files stay in a temporary folder.
            lock (installLock)
                return current ??= new World(new HostOptions { DataPath = Path.Combine(Path.GetTempPath(), $"engine-world-{Environment.ProcessId}") }, Clock.Stopwatch());
        }
    }

    public static void Install(World world)
    {
        lock (installLock)
        {
            // The old world shuts down while it is still current, so teardown code that reads
            // World.Current reaches its own world and not the new one.
            current?.Shutdown();
            current = world;
        }
    }

    public static void Uninstall(World world)
    {
        lock (installLock)
        {
            // A world that has already been replaced is left alone, so a host disposed late cannot
            // take down its successor.
            if (!ReferenceEquals(current, world)) return;
            world.Shutdown();
            current = null;
        }
    }

    public HostOptions Options { get; }
    public string DataPath { get; }
    public Clock Clock { get; }
    public TimeProvider WallClock { get; }
    public Lifecycle Lifecycle { get; } = new();
    public SceneSet Scenes { get; } = new();
    public CoroutineScheduler Coroutines { get; } = new();
    public InputState Input { get; } = new();
    public List<Collider> Colliders { get; } = new();

    // Tests of whether a screen point (pixels from the bottom-left) lies on a user interface drawn over the scene.
    public List<Func<Vector3, bool>> PointerOverlays { get; } = new();

    public EventSystems.EventSystem? EventSystem { get; set; }
    public List<Camera> Cameras { get; } = new();
    public List<MeshRenderer> Renderers { get; } = new();
    public List<LineRenderer> Lines { get; } = new();
    public List<AudioSource> AudioSources { get; } = new();
    public DrawList Draw2D { get; } = new();
    public List<string> Screenshots { get; } = new();
    public int MainThreadId { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public Rect? SafeArea { get; set; }
    public int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;
    public bool QuitRequested { get; set; }
    public bool ShutDown { get; private set; }

    public KeyValueFile Prefs => prefs ??= new KeyValueFile(Path.Combine(DataPath, "prefs.json"));

    /// <summary>
    /// Opened on first use, like Prefs, but CredentialStore saves it after each change; EndFrame
    /// and Shutdown write only the preferences.
    /// </summary>
    public KeyValueFile Credentials => credentials ??= new KeyValueFile(Path.Combine(DataPath, "credentials.json"), CredentialStore.OwnerOnly);

    // Runs on the main thread at the start of the next frame; safe from any thread.
    public void Post(Action action)
    {
        // Queued before the signal is raised, so a thread woken by the signal finds the action
        // there.
        posted.Enqueue(action);
        postedSignal.Release();
    }

    // Blocks until something is posted or the time-out passes (the headless host uses it instead of sleeping).
    public bool WaitForPosted(TimeSpan timeout) => !posted.IsEmpty || postedSignal.Wait(timeout);

    public void AddFrameStartPump(Action pump) => frameStartPumps.Add(pump);

    public void RequestDestroy(Object? target, float delay)
    {
        if (target is null) return;
        // Passes the due time as an absolute clock time: a delay of 2.5 at time 10 gives 12.5.
        Lifecycle.RequestDestroy(target, Clock.time + delay, Clock.time);
    }

    public void DestroyNow(Object? target)
    {
        if (target is null || target.destroyed) return;
        target.DestroyNow();
    }

    // The first half of a frame: everything up to and including LateUpdate.
    public void Update(double unscaledDelta)
    {
        Clock.BeginFrame(unscaledDelta);
        Input.BeginFrame(ScreenHeight, (float)unscaledDelta);
        // Pumps run before posted actions, in the order added. A pump must not add another, since
        // the list is being enumerated.
        foreach (var pump in frameStartPumps) pump();
        while (posted.TryDequeue(out var action))
        {
            // Takes back the count that Post released, so WaitForPosted does not wake later for
            // work already done. The zero time-out keeps the frame from blocking if the poster has
            // queued but not yet released.
            postedSignal.Wait(0);
            Guarded.Run(action);
        }
        Lifecycle.RunStarts();
        var steps = 0;
        // At most 64 fixed steps run in a frame (steps 0 to 63), which bounds the catch-up after a
        // long delay. Past that the left test fails first and NextFixedStep is not called.
        while (steps++ < 64 && Clock.NextFixedStep())
        {
            // Coroutine.Step reads this flag to decide which frame a WaitForFixedUpdate may resume
            // in, so it must be cleared even when a step throws.
            Clock.inFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                Coroutines.ResumeFixed(Clock);
            }
            finally
            {
                Clock.inFixedStep = false;
            }
        }
        // A second pass, so that behaviours created during the fixed steps can start before Update
        // runs.
        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        Lifecycle.PromoteTimedDestroys(Clock.time);
        Coroutines.ResumeFrame(Clock);
        Scenes.PumpProgress();
        Lifecycle.RunLateUpdate();
        Engine.Audio.AudioSystem.Tick(this);
    }

    // The second half, after drawing: end-of-frame routines, destroys, scene loads, preferences.
    public void EndFrame()
    {
        Coroutines.ResumeEndOfFrame(Clock);
        Lifecycle.ProcessDestroys();
        Scenes.ApplyPending();
        // Applying scene changes can request further destroys; this second pass handles them in
        // the same frame.
        Lifecycle.ProcessDestroys();
        // Tests the field and not the property, so a world that never used its preferences does
        // not open the file here.
        if (prefs is { Dirty: true }) SavePrefs();
    }

    private void SavePrefs() => prefs?.Save();

    public void Shutdown()
    {
        if (ShutDown) return;
        // Set before the teardown, so a nested call returns at once. Routines stop before their
        // scenes unload, and preferences are saved after the unload so that values written during
        // it are kept.
        ShutDown = true;
        Coroutines.StopAll();
        Scenes.UnloadAll();
        SavePrefs();
        foreach (var d in disposables) d.Dispose();
        disposables.Clear();
    }

    private readonly List<IDisposable> disposables = new();

    public void OnShutdown(IDisposable d) => disposables.Add(d);
}
