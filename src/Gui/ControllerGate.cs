namespace Gui;

/// <summary>Opens while its controller is on one of the listed pages.</summary>
public sealed class ControllerGate(Controller controller, IReadOnlyCollection<int> pages)
{
    public Controller Controller { get; } = controller;

    public IReadOnlyCollection<int> Pages { get; } = pages;

    public bool IsOpen => Pages.Contains(Controller.SelectedIndex);
}
