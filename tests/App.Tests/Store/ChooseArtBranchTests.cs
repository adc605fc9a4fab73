using App.Tests.UI;
using Engine;
using GameSystems.App;
using Gui;

namespace App.Tests.Store;

// The art-branch window: it offers the name confirmed last time on this device, stores what was
// typed as it was typed, and closes only through its confirm button.
public sealed class ChooseArtBranchTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("branch-data-").FullName;
    private UIWorld? world;

    public void Dispose()
    {
        world?.Dispose();
        Directory.Delete(data, recursive: true);
    }

    // One run of the app on this test's data folder, with the picker opened as the scripts open it.
    private void Run()
    {
        world?.Dispose();
        world = new UIWorld(packages: CouponWorld.Packages, dataPath: data);
        Resources.RegisterText(PackageInfo.ResourceName, "{}");
        PackageInfo.Reset();
        UIWorld.Facade.RegisterSystem<ChooseArtBranch.System>();
    }

    private static ChooseArtBranch.Mediator? Window => UIWorld.Facade.RetrieveMediator<ChooseArtBranch.Mediator>();

    private static ChooseArtBranch.Proxy? Proxy => UIWorld.Facade.RetrieveProxy<ChooseArtBranch.Proxy>();

    private void Confirm(string typed)
    {
        Window!.mText!.Text = typed;
        world!.Tap(Window.mUI!.GetChild("btn_sure")!);
    }

    [Fact]
    public void The_window_remembers_the_confirmed_name_across_two_runs()
    {
        Run();
        Assert.Equal("", Window!.mText!.Text);
        Assert.IsType<GTextInput>(Window.mText);
        Assert.False(Proxy!.IsDone);

        Confirm("星河美术 朝阳校区");

        Assert.Null(Window);
        Assert.True(Proxy!.IsDone);
        Assert.Equal("星河美术 朝阳校区", PackageInfo.inst.BranchName);
        Assert.NotNull(UIWorld.Facade.RetrieveSystem<ChooseArtBranch.System>()); // the scripts remove it

        Run();
        Assert.Equal("星河美术 朝阳校区", Window!.mText!.Text);
        Assert.False(Proxy!.IsDone); // a new registration starts again
    }

    [Fact]
    public void An_empty_name_confirmed_on_the_first_run_is_stored_as_empty()
    {
        Run();
        Confirm("");

        Assert.True(Proxy!.IsDone);
        Assert.Equal("", PackageInfo.inst.BranchName);
        Assert.True(PlayerPrefs.HasKey("PlayerPrefs_LastArtBranch_Name"));
        Assert.Equal("", PlayerPrefs.GetString("PlayerPrefs_LastArtBranch_Name", "absent"));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("a/b\\c:d")]
    [InlineData("  分校?x=1&token=2#frag  ")]
    [InlineData("%2e%2e/\"<script>\"")]
    public void A_typed_name_is_kept_as_text_only_under_the_one_key(string typed)
    {
        Run();
        var filesBefore = Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories).Order().ToArray();

        Confirm(typed);
        Run();

        Assert.Equal(typed, Window!.mText!.Text); // no trimming, nothing decoded or cut
        Assert.Equal(typed, PlayerPrefs.GetString("PlayerPrefs_LastArtBranch_Name"));
        // No file or folder is named after it: the data folder holds what it held.
        Assert.Equal(filesBefore, Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories).Order().ToArray());
    }

    [Fact]
    public void Only_the_systems_removal_closes_the_window_otherwise()
    {
        Run();
        var view = Window!.mUI!;
        Assert.Null(view.GetChild("btn_back"));
        Assert.Equal(UISortingOrder.Dialog, view.SortingOrder);
        var sure = view.GetChild("btn_sure")!;
        Assert.True(sure.Width >= 96 && sure.Height >= 96);

        UIWorld.Facade.RemoveSystem<ChooseArtBranch.System>();

        Assert.Null(Window);
        Assert.Null(Proxy);
        Assert.True(view.IsDisposed);
        Assert.Equal("", PackageInfo.inst.BranchName);
    }
}
