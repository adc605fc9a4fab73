using Engine;

namespace Gui;

// Ties a scene object to the UI element it stands for, so scene components can reach the element's
// rectangle (a dialogue panel's layout behaviours).
public sealed class GuiElement : Behaviour
{
    public GObject? element;

    // The element of the object, or none.
    public static GObject? Of(GameObject? go) =>
        go is not null && go && go.GetComponent<GuiElement>() is { element: { IsDisposed: false } e } ? e : null;

    public static void Link(GameObject go, GObject element) =>
        (go.GetComponent<GuiElement>() ?? go.AddComponent<GuiElement>()).element = element;
}
