/*
 * Checks that BundleScriptSource reads the scripts out of their bundle once the manager is
 * initialised, and gives an empty list when it is not.
 */
using Plugins.Stowage;

namespace App.Tests.Assets;

[Collection(AssetsCollection.Name)]
public sealed class BundleScriptSourceTests : IDisposable
{
    private readonly ContentWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Scripts_come_from_the_bundle_by_lower_case_asset_name_and_the_bundle_closes_again()
    {
        world.Initialize();
        world.Step();
        var scripts = new BundleScriptSource().ReadAll();

        // The tree also has an empty script, Empty.lua, which is not returned. The .txt ending
        // comes from the map's suffix.
        Assert.Equal(["assets/luascripts/luafacade.lua.txt", "assets/luascripts/protobuf/initprotobuf.lua.txt"], scripts.Select(s => s.Key));
        Assert.Equal("return 1"u8.ToArray(), scripts[0].Value);
        Assert.Empty(Bundles.bundles);
    }

    [Fact]
    public void Without_initialisation_there_are_no_scripts() => Assert.Empty(new BundleScriptSource().ReadAll());
}
