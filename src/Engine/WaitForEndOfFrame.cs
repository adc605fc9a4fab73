namespace Engine;

// Resumes after the current frame has been drawn, before destroys and scene loads.
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
