namespace Engine;

// Resumes on the first frame whose scaled game time is at least the given seconds later.
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}
