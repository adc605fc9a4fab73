using System.Diagnostics;

namespace Engine.Core;

// The engine's clocks. Game time is scaled and advances once per frame; real time comes from a source
// that the desktop host reads from a stopwatch and the headless host steps.
internal sealed class Clock
{
    private readonly Func<double> realNow;
    private readonly double realStart;
    private double fixedAccumulator;

    public Clock(Func<double> realNow)
    {
        this.realNow = realNow;
        realStart = realNow();
    }

    public static Func<double> Stopwatch()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }

    public double time;
    public double deltaTime;
    public double unscaledTime;
    public double unscaledDeltaTime;
    public double fixedTime;
    public int frameCount;
    public double timeScale = 1.0;
    public double fixedDeltaTime = 0.02;
    public double maximumDeltaTime = 1.0 / 3.0;
    public bool inFixedStep;

    public double realtimeSinceStartup => realNow() - realStart;

    public void BeginFrame(double unscaledDelta)
    {
        frameCount++;
        unscaledDelta = Math.Clamp(unscaledDelta, 0, maximumDeltaTime);
        unscaledDeltaTime = unscaledDelta;
        unscaledTime += unscaledDelta;
        deltaTime = unscaledDelta * timeScale;
        time += deltaTime;
        fixedAccumulator += deltaTime;
    }

    // True once per fixed step due in this frame; a tiny tolerance keeps 0.1 = 5 x 0.02 at five steps.
    public bool NextFixedStep()
    {
        if (fixedDeltaTime <= 0 || fixedAccumulator + 1e-9 < fixedDeltaTime) return false;
        fixedAccumulator -= fixedDeltaTime;
        fixedTime += fixedDeltaTime;
        return true;
    }
}
