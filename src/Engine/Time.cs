/*
 * Reads and sets the timing values of the current World's clock. Nothing is cached here: each
 * access goes through World.Current, so values follow whichever world is current, and the setters
 * change that world's clock alone.
 */
namespace Engine;

// Game time is fixed for a frame; inside FixedUpdate time and deltaTime give the fixed clock.
public static class Time
{
    private static Core.Clock Clock => World.Current.Clock;

    public static float time => (float)(Clock.inFixedStep ? Clock.fixedTime : Clock.time);
    public static float deltaTime => (float)(Clock.inFixedStep ? Clock.fixedDeltaTime : Clock.deltaTime);
    public static float unscaledTime => (float)Clock.unscaledTime;
    public static float unscaledDeltaTime => (float)Clock.unscaledDeltaTime;
    public static float fixedTime => (float)Clock.fixedTime;
    public static float realtimeSinceStartup => (float)Clock.realtimeSinceStartup;
    /// <summary>
    /// A float carries 24 significant bits, so at 131072 seconds neighbouring values are 1/64 s
    /// apart; the double forms keep finer steps.
    /// </summary>
    public static double realtimeSinceStartupAsDouble => Clock.realtimeSinceStartup;
    public static double unscaledTimeAsDouble => Clock.unscaledTime;
    public static double timeAsDouble => Clock.inFixedStep ? Clock.fixedTime : Clock.time;
    public static int frameCount => Clock.frameCount;
    public static bool inFixedTimeStep => Clock.inFixedStep;

    public static float timeScale
    {
        get => (float)Clock.timeScale;
        // Zero is accepted; a negative value throws before the clock is written.
        set => Clock.timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.") : value;
    }

    public static float fixedDeltaTime
    {
        get => (float)Clock.fixedDeltaTime;
        // Zero is refused here as well as negative values.
        set => Clock.fixedDeltaTime = value <= 0 ? throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.") : value;
    }

    public static float maximumDeltaTime
    {
        get => (float)Clock.maximumDeltaTime;
        set => Clock.maximumDeltaTime = value;
    }
}
