namespace Engine;

// Base of the waits that the step-routine runner understands natively.
public abstract class YieldInstruction
{
}
