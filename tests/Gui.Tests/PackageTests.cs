/*
 * Covers the life of a package in UIPackage: adding it, finding items by address or name, creating
 * objects from them, and removing it again. Most tests add the demo package first, because the
 * static lookups and CreateObject only know packages that were added. Lookups that find nothing
 * are expected to return null and not to throw.
 */
using System.Xml.Linq;

namespace Gui.Tests;

public sealed class PackageTests : GuiFixture
{
    /// <summary>
    /// The image passed in becomes the demo's picture, and its 32 x 16 size is what the icon child
    /// is later expected to have.
    /// </summary>
    private UIPackage AddDemo() => AddPackage("Demo", DemoPackage.Files(Png(32, 16)));

    [Fact]
    public void Items_resolve_by_id_address_by_name_address_and_name()
    {
        var package = AddDemo();

        Assert.Equal("qi7hhj9t", package.Id);
        var pop = UIPackage.GetItemByURL("ui://qi7hhj9ti5901u");
        Assert.NotNull(pop);
        Assert.Equal(("pop", PackageItemType.Sound), (pop.Name, pop.Type));
        var clip = Assert.IsType<Engine.AudioClip>(UIPackage.GetItemAssetByURL("ui://qi7hhj9ti5901u"));
        Assert.Equal(100, clip.samples);
        Assert.Same(pop, UIPackage.GetItemByURL("ui://Demo/pop"));
        Assert.Equal(pop.Url, UIPackage.GetItemURL("Demo", "pop"));
        Assert.Null(UIPackage.GetItemByURL("ui://qi7hhj9tnothere"));
        Assert.Null(UIPackage.GetItemByURL("Demo/pop"));
    }

    [Fact]
    public void Ids_left_out_are_derived_from_names_the_same_way_each_time()
    {
        // The two folders differ while the package and item names match, so equal ids show that
        // the folder plays no part. Read is used because adding the same package twice hands back
        // the first one, which would make the comparison empty.
        var first = UIPackage.Read(new FolderPackageSource(WritePackage("A", ("package.xml", "<package name=\"Free\"><image name=\"star\"/></package>"), ("star.png", Png(1, 1)))));
        var again = UIPackage.Read(new FolderPackageSource(WritePackage("B", ("package.xml", "<package name=\"Free\"><image name=\"star\"/></package>"), ("star.png", Png(1, 1)))));

        Assert.Equal(8, first.Id.Length);
        Assert.Equal(first.Id, again.Id);
        Assert.Equal(first.GetItemByName("star")!.Id, again.GetItemByName("star")!.Id);
    }

    [Fact]
    public void Created_component_has_nested_children_addressed_by_name()
    {
        AddDemo();

        var dialog = Assert.IsType<GComponent>(UIPackage.CreateObject("Demo", "Dialog"));

        Assert.Equal((800f, 600f), (dialog.Width, dialog.Height));
        Assert.Equal("提示", dialog.GetChild("Title")!.Text);
        var panel = Assert.IsType<GButton>(dialog.GetChild("panel"));
        Assert.Equal("确定", panel.Title);
        // A dot steps from a child to its own child, and the button's Title is the text of that
        // inner "title" object.
        Assert.Equal("确定", dialog.GetChildByPath("panel.title")!.Text);
        Assert.Equal((32f, 16f), (dialog.GetChild("icon")!.Width, dialog.GetChild("icon")!.Height));
        Assert.Null(dialog.GetChildByPath("panel.nothing"));
        Assert.Null(UIPackage.CreateObject("Demo", "Missing"));
        Assert.Null(UIPackage.CreateObject("Nope", "Dialog"));
    }

    private sealed class ScriptedComponent : GComponent
    {
        public int Constructed { get; private set; }

        public override void ConstructFromXML(XElement xml)
        {
            // The base call builds the children from the XML; without it the dialog would have no
            // "panel".
            base.ConstructFromXML(xml);
            Constructed++;
        }
    }

    [Fact]
    public void An_item_can_be_made_as_a_custom_class_that_extends_construction()
    {
        var package = AddDemo();
        // The class is registered under the item's address, and this has to happen before
        // CreateObject, which picks the class to make.
        UIObjectFactory.SetPackageItemExtension(package.GetItemByName("Dialog")!.Url, () => new ScriptedComponent());

        var dialog = Assert.IsType<ScriptedComponent>(UIPackage.CreateObject("Demo", "Dialog"));

        Assert.Equal(1, dialog.Constructed);
        Assert.NotNull(dialog.GetChild("panel")); // the base construction still ran
    }

    private sealed class CountingSource(string folder) : IPackageSource
    {
        private readonly FolderPackageSource inner = new(folder);
        public int Unloads { get; private set; }
        public byte[]? ReadFile(string name) => inner.ReadFile(name);
        /// <summary>
        /// Only counts; the call is not passed on to the inner folder source.
        /// </summary>
        public void Unload() => Unloads++;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Removing_a_package_unloads_its_source_only_when_the_switch_is_on(bool unloadByDefault, int expectedUnloads)
    {
        UIPackage.UnloadBundleByDefault = unloadByDefault;
        var source = new CountingSource(WritePackage("Demo", DemoPackage.Files(Png(1, 1))));
        UIPackage.AddPackage(source);

        UIPackage.RemovePackage("Demo");
        // Removing a package that is already gone must do nothing; a second unload would raise the
        // count to 2.
        UIPackage.RemovePackage("Demo");

        Assert.Null(UIPackage.GetByName("Demo"));
        Assert.Null(UIPackage.GetItemByURL("ui://qi7hhj9ti5901u"));
        Assert.Equal(expectedUnloads, source.Unloads);
    }

    [Fact]
    public void Adding_a_package_twice_keeps_the_first()
    {
        var first = AddDemo();
        Assert.Same(first, AddDemo());
        Assert.Single(UIPackage.Packages);
    }

    /// <summary>
    /// The panel is fetched before the dialog is disposed so that its own state can be checked
    /// afterwards. The hit test at (400, 300) is the middle of the 800 x 600 dialog, and null there
    /// shows that it no longer takes input.
    /// </summary>
    [Fact]
    public void Dispose_takes_the_object_off_its_parent_and_a_second_dispose_does_nothing()
    {
        AddDemo();
        var dialog = (GComponent)UIPackage.CreateObject("Demo", "Dialog")!;
        Root.AddChild(dialog);
        var panel = dialog.GetChild("panel")!;

        dialog.Dispose();
        dialog.Dispose();

        Assert.True(dialog.IsDisposed);
        Assert.True(panel.IsDisposed);
        Assert.Equal(0, Root.NumChildren);
        Assert.Null(Root.HitTestScreen(400, 300));
    }
}
