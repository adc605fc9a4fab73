using System.Collections;
using Engine;
using Engine.Flow;

namespace Gui.Dialogue;

// A course scene's dialogue: a scene object that owns the dialogue panel on the UI root. Its child scene
// objects stand for the panel's parts, so scene components can work them as objects: "TextPanel" (the
// text area's rectangle), "Portrait" (shown while active) and "Frame" (the portrait's frame, shown while
// active). Closing the dialogue raises finishedEvent by name on every active object.
public sealed class SayDialog : Behaviour, ISayDialog
{
    public string finishedEvent = "OnEvent_Dialog_Finished";
    public GameObject? portraitNode;
    public GameObject? frameNode;
    public GameObject? textPanelNode;

    private bool tapped;
    private bool open;

    public DialogPanel? Panel { get; private set; }

    public bool IsOpen => open;

    protected override void Awake()
    {
        portraitNode ??= transform.Find("Portrait")?.gameObject;
        frameNode ??= transform.Find("Frame")?.gameObject;
        textPanelNode ??= transform.Find("TextPanel")?.gameObject;
        var root = GRoot.Instance;
        Panel = new DialogPanel(root.Width, root.Height) { Visible = false, SortingOrder = 200 };
        Panel.Continued += () => tapped = true;
        root.AddChild(Panel);
        GuiElement.Link(gameObject, Panel);
        if (textPanelNode is not null) GuiElement.Link(textPanelNode, Panel.TextPanel);
        if (portraitNode is not null) GuiElement.Link(portraitNode, Panel.Portrait);
        if (frameNode is not null) GuiElement.Link(frameNode, Panel.Frame);
        Sync();
    }

    public IEnumerator Say(string speaker, string text, bool portrait, float seconds)
    {
        tapped = false;
        if (Panel is null) yield break;
        Panel.Speaker = speaker;
        Panel.Story = text;
        portraitNode?.SetActive(portrait);
        open = true;
        Panel.Visible = true;
        Sync();
        for (var waited = 0f; !tapped && (seconds <= 0 || waited < seconds); waited += Time.deltaTime)
            yield return null;
    }

    public void Hide()
    {
        if (!open) return;
        open = false;
        if (Panel is not null) Panel.Visible = false;
        if (finishedEvent.Length > 0) Flowchart.Broadcast(finishedEvent);
    }

    protected override void LateUpdate() => Sync();

    // The panel's parts follow their scene objects; the "go on" mark breathes while a line waits.
    private void Sync()
    {
        if (Panel is null || Panel.IsDisposed) return;
        Panel.Portrait.Visible = portraitNode is null || portraitNode.activeSelf;
        Panel.Frame.Visible = frameNode is null || frameNode.activeSelf;
        Panel.NextMark.Alpha = 0.55f + 0.45f * MathF.Sin(Time.time * 4f);
    }

    protected override void OnDestroy()
    {
        Panel?.Dispose();
        Panel = null;
    }
}
