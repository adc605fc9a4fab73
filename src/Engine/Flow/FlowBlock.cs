namespace Engine.Flow;

// A named list of steps that a flowchart runs in order.
[Serializable]
public sealed class FlowBlock
{
    public string name = "";
    public List<FlowStep> steps = [];
}
