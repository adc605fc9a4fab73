namespace Host;

// The host's clipboard; the window backend may mirror it to the system clipboard.
public sealed class DesktopClipboard
{
    public string Text { get; private set; } = "";

    public event Action<string>? Changed;

    public void SetText(string text)
    {
        Text = text;
        Changed?.Invoke(text);
    }
}
