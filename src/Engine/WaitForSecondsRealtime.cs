namespace Engine;

// Counts real time (unaffected by the time scale); the count starts at the first check and restarts after it ends.
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    private double waitUntil = -1;

    public WaitForSecondsRealtime(float seconds) => waitTime = seconds;

    public float waitTime { get; set; }

    public override bool keepWaiting
    {
        get
        {
            var now = Time.realtimeSinceStartupAsDouble;
            if (waitUntil < 0) waitUntil = now + waitTime;
            if (now < waitUntil) return true;
            Reset();
            return false;
        }
    }

    public override void Reset() => waitUntil = -1;
}
