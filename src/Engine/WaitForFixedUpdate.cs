namespace Engine;

// Resumes after the next fixed step.
public sealed class WaitForFixedUpdate : YieldInstruction
{
}
