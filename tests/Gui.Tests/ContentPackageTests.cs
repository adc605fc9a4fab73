/*
 * Runs the real packages under content/ui through PackageValidator, then loads some of them to
 * check what the app relies on: a sound reachable by its address and dialogs with the expected
 * named children.
 */
using Gui.Format;

namespace Gui.Tests;

/// <summary>The packages in content/ui pass the checks the content build makes.</summary>
public sealed class ContentPackageTests : GuiFixture
{
    private static string ContentFolder(string name)
    {
        // Climbs from the test's output directory towards the drive root and takes the first
        // ancestor holding content/ui/name, so the depth of the build output doesn't matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "ui", name);
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("content/ui/" + name);
    }

    [Theory]
    [InlineData("CommonAssets")]
    [InlineData("Dialog")]
    [InlineData("StarDecorate")]
    public void Content_packages_are_valid(string name) =>
        Assert.Equal(name, PackageValidator.ValidateFolder(ContentFolder(name)).Name);

    [Fact]
    public void The_dialog_sound_is_a_sound_item_of_common_assets()
    {
        UIPackage.AddPackage(new FolderPackageSource(ContentFolder("CommonAssets")));

        // After the scheme the address joins package id qi7hhj9t and item id i5901u with no
        // separator, the same pair DemoPackage declares for its own sound.
        var item = UIPackage.GetItemByURL("ui://qi7hhj9ti5901u");

        Assert.Equal(PackageItemType.Sound, item!.Type);
        var clip = Assert.IsType<Engine.AudioClip>(UIPackage.GetItemAssetByURL(item.Url));
        Assert.InRange(clip.length, 0.1f, 0.5f);
    }

    [Theory]
    [InlineData("AlertBox", new[] { "Title", "message", "confirmBtn" })]
    [InlineData("ConfirmBox", new[] { "Title", "message", "confirmBtn", "cancelBtn" })]
    [InlineData("ParentVerification", new[] { "Title", "closeBtn", "numberlist", "jumpBtn", "formula", "result", "error" })]
    public void Dialogs_have_the_children_the_app_uses(string component, string[] children)
    {
        UIPackage.AddPackage(new FolderPackageSource(ContentFolder("Dialog")));

        var com = (GComponent)UIPackage.CreateObject("Dialog", component)!;

        foreach (var name in children) Assert.NotNull(com.GetChild(name));
    }
}
