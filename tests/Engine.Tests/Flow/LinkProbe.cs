namespace Engine.Tests.Flow;

// A component whose fields name other scene objects of its file; it notes what it saw when created.
public sealed class LinkProbe : Behaviour
{
    public GameObject? node;
    public Camera? view;
    public string label = "";
    public bool sawNodeInAwake;

    protected override void Awake() => sawNodeInAwake = node is not null;
}
