namespace Gui;

/// <summary>Items made from one package component, laid out in a column, a row or rows of a fixed count.</summary>
public sealed class GList : GComponent
{
    private int numItems;
    private EventListener? onClickItem;

    public GList() => ClipChildren = true;

    /// <summary>The address ("ui://...") of the component new items are made from.</summary>
    public string DefaultItem { get; set; } = "";

    public ListLayoutType Layout { get; set; }

    /// <summary>Items per row of a flow layout (0: as many as fit).</summary>
    public int LineCount { get; set; }

    public float LineGap { get; set; }

    public float ColumnGap { get; set; }

    /// <summary>Fills item i after <see cref="NumItems"/> makes it.</summary>
    public Action<int, GObject>? ItemRenderer { get; set; }

    /// <summary>Called with the item as event data when an item (or something in it) is clicked.</summary>
    public EventListener OnClickItem => onClickItem ??= new EventListener();

    /// <summary>Makes or removes items to reach this count, then renders each through <see cref="ItemRenderer"/>.</summary>
    public int NumItems
    {
        get => numItems;
        set
        {
            numItems = Math.Max(0, value);
            while (NumChildren > numItems) GetChildAt(NumChildren - 1).Dispose();
            while (NumChildren < numItems) AddChild(UIPackage.CreateObjectFromURL(DefaultItem) ?? new GComponent());
            for (var i = 0; i < numItems; i++) ItemRenderer?.Invoke(i, GetChildAt(i));
            RefreshLayout();
        }
    }

    /// <summary>Adds one item made from <paramref name="url"/> (or the default item) at the end.</summary>
    public GObject? AddItemFromPool(string? url = null)
    {
        var item = UIPackage.CreateObjectFromURL(string.IsNullOrEmpty(url) ? DefaultItem : url);
        if (item == null) return null;
        AddChild(item);
        numItems = NumChildren;
        RefreshLayout();
        return item;
    }

    public void RemoveChildrenToPool()
    {
        RemoveChildren(dispose: true);
        numItems = 0;
    }

    internal void NotifyItemClicked(GObject item) =>
        onClickItem?.Call(new EventContext(item, item));

    /// <summary>Places the items by the layout; called after items change.</summary>
    public void RefreshLayout()
    {
        float x = 0, y = 0, rowHeight = 0;
        var inRow = 0;
        foreach (var item in Children)
        {
            switch (Layout)
            {
                case ListLayoutType.SingleColumn:
                    item.SetXY(0, y);
                    y += item.Height + LineGap;
                    break;
                case ListLayoutType.SingleRow:
                    item.SetXY(x, 0);
                    x += item.Width + ColumnGap;
                    break;
                default:
                    var full = LineCount > 0 ? inRow >= LineCount : inRow > 0 && x + item.Width > Width;
                    if (full)
                    {
                        x = 0;
                        y += rowHeight + LineGap;
                        rowHeight = 0;
                        inRow = 0;
                    }
                    item.SetXY(x, y);
                    x += item.Width + ColumnGap;
                    rowHeight = MathF.Max(rowHeight, item.Height);
                    inRow++;
                    break;
            }
        }
    }
}
