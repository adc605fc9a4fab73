namespace Engine.Flow;

// A flowchart variable: a name and its value as text ("true", "3", "hello").
[Serializable]
public sealed class FlowVariable
{
    public string name = "";
    public string value = "";
}
