namespace Gui;

/// <summary>A named state of a component with numbered pages; children may show only on some pages.</summary>
public sealed class Controller(string name, IReadOnlyList<string> pages)
{
    private int selectedIndex;

    public string Name { get; } = name;

    public IReadOnlyList<string> Pages { get; } = pages;

    public int PageCount => Pages.Count;

    public event Action<Controller>? Changed;

    /// <summary>The selected page; out-of-range values are ignored.</summary>
    public int SelectedIndex
    {
        get => selectedIndex;
        set
        {
            if (value == selectedIndex || value < 0 || value >= Pages.Count) return;
            selectedIndex = value;
            Changed?.Invoke(this);
        }
    }

    public string SelectedPage
    {
        get => Pages.Count == 0 ? "" : Pages[selectedIndex];
        set
        {
            var i = IndexOf(value);
            if (i >= 0) SelectedIndex = i;
        }
    }

    public int IndexOf(string page)
    {
        for (var i = 0; i < Pages.Count; i++)
            if (Pages[i] == page) return i;
        return -1;
    }
}
