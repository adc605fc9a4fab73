namespace Gui;

/// <summary>Which class the toolkit makes for a package component or an image loader.</summary>
public static class UIObjectFactory
{
    private static readonly Dictionary<string, Func<GComponent>> extensions = [];
    private static Func<GLoader>? loaderCreator;

    /// <summary>Components made from the item at this address become instances of a custom class.</summary>
    public static void SetPackageItemExtension(string url, Func<GComponent> creator) => extensions[url] = creator;

    /// <summary>Every loader in a package description becomes an instance of this class.</summary>
    public static void SetLoaderExtension(Func<GLoader>? creator) => loaderCreator = creator;

    public static GLoader NewLoader() => loaderCreator?.Invoke() ?? new GLoader();

    public static GComponent NewComponent(PackageItem item)
    {
        if (extensions.TryGetValue(item.Url, out var creator)
            || extensions.TryGetValue("ui://" + item.Owner.Name + "/" + item.Name, out creator))
            return creator();
        return item.Extension switch
        {
            ComponentExtension.Button => new GButton(),
            ComponentExtension.ProgressBar => new GProgressBar(),
            _ => new GComponent(),
        };
    }

    public static void Clear()
    {
        extensions.Clear();
        loaderCreator = null;
    }
}
