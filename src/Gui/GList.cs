namespace Gui;

/// <summary>Items made from one package component, laid out in a column, a row or rows of a fixed count.</summary>
public sealed class GList : GComponent
{
    private int numItems;
    private EventListener? onClickItem;
    private readonly Dictionary<string, Stack<GObject>> pool = new(StringComparer.Ordinal);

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
            while (NumChildren > numItems) Pool(GetChildAt(NumChildren - 1));
            while (NumChildren < numItems) AddChild(GetFromPool(DefaultItem) ?? new GComponent());
            for (var i = 0; i < numItems; i++) ItemRenderer?.Invoke(i, GetChildAt(i));
            RefreshLayout();
        }
    }

    /// <summary>Adds one item made from <paramref name="url"/> (or the default item) at the end.</summary>
    public GObject? AddItemFromPool(string? url = null)
    {
        var item = GetFromPool(string.IsNullOrEmpty(url) ? DefaultItem : url);
        if (item == null) return null;
        AddChild(item);
        numItems = NumChildren;
        RefreshLayout();
        return item;
    }

    /// <summary>Takes every item off the list into its pool, for the next items to reuse.</summary>
    public void RemoveChildrenToPool()
    {
        foreach (var child in Children.ToArray()) Pool(child);
        numItems = 0;
        RefreshLayout();
    }

    /// <summary>Takes one item off the list into the pool; it is reused by the next item made from the same address.</summary>
    public void RemoveChildToPool(GObject item)
    {
        if (!Pool(item)) return;
        numItems = NumChildren;
        RefreshLayout();
    }

    private bool Pool(GObject item)
    {
        if (RemoveChild(item) == null) return false;
        var url = item.PackageItem?.Url ?? "";
        if (!pool.TryGetValue(url, out var stack)) pool[url] = stack = new Stack<GObject>();
        stack.Push(item);
        return true;
    }

    /// <summary>How many items wait in the pool.</summary>
    public int PoolCount => pool.Values.Sum(s => s.Count);

    /// <summary>An item made from the address: one from the pool when there is one, else a new one.</summary>
    public GObject? GetFromPool(string url)
    {
        var key = UIPackage.GetItemByURL(url)?.Url ?? url;
        if (pool.TryGetValue(key, out var stack))
            while (stack.TryPop(out var reused))
                if (!reused.IsDisposed) return reused;
        return UIPackage.CreateObjectFromURL(url);
    }

    /// <summary>Whether any part of the item shows in the list's view.</summary>
    public bool IsChildInView(GObject item) => ScrollPane?.IsChildInView(item) ?? true;

    /// <summary>Scrolls so the item at this index shows whole.</summary>
    public void ScrollToView(int index)
    {
        if (ScrollPane != null && index >= 0 && index < NumChildren) ScrollPane.ScrollToView(GetChildAt(index));
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        foreach (var stack in pool.Values)
            foreach (var item in stack) item.Dispose();
        pool.Clear();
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
        ScrollPane?.Clamp();
    }
}
