using Engine.Bundles;
using Plugins.Stowage;

namespace Config;

// Bundle "config" through the bundle runtime: its text assets by bare name, one reference held until Release.
internal sealed class StowageTableBundle(Bundle bundle) : ITableBundle
{
    public static ITableBundle? Open() => Bundles.Load(ConfigTables.BundleName) is { } bundle ? new StowageTableBundle(bundle) : null;

    public IEnumerable<TableAsset> TextAssets() =>
        bundle.assetBundle is { } engineBundle
            ? engineBundle.LoadAllAssets<TextAsset>().Select(text => new TableAsset(text.name, text.bytes))
            : throw new IOException(bundle.error.Length > 0 ? bundle.error : $"bundle {bundle.name} is not open");

    public void Release() => bundle.Release();
}
