/*
 * Builds an asset bundle file from the demo package, loads the package through BundlePackageSource
 * and takes a dialog from it that must stay readable after the package is removed.
 */
using System.Text;
using Engine.Bundles;

namespace Gui.Tests;

public sealed class BundlePackageSourceTests : GuiFixture
{
    [Fact]
    public void A_package_loads_from_a_bundle_whose_assets_keep_their_folder()
    {
        var assets = DemoPackage.Files(Png(8, 8)).ToDictionary(
            f => "Assets/UI/Demo/" + f.Item1,
            f => f.Item2 as byte[] ?? Encoding.UTF8.GetBytes((string)f.Item2));
        var path = Path.Combine(Path.GetTempPath(), "demo_ab_" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, BundleArchive.Build("assets/uiassets/demo_ab", assets));
        var bundle = AssetBundle.LoadFromFile(path, BundleOffset.FromName("assets/uiassets/demo_ab"))!;
        try
        {
            // The fixture resets this flag to true; with false, RemovePackage leaves the bundle
            // loaded, as the last assertion checks.
            UIPackage.UnloadBundleByDefault = false;
            UIPackage.AddPackage(new BundlePackageSource(bundle));

            var dialog = (GComponent)UIPackage.CreateObject("Demo", "Dialog")!;
            UIPackage.RemovePackage("Demo");

            Assert.Equal("确定", dialog.GetChild("panel")!.Text);
            Assert.Contains(bundle, AssetBundle.GetAllLoadedAssetBundles()); // the switch kept the bundle open
        }
        finally
        {
            // RemovePackage left the bundle loaded, so the test unloads it here before deleting
            // its file.
            bundle.Unload(true);
            File.Delete(path);
        }
    }
}
