/*
 * Drives the host's shareCourse call with a picture given as base64 text or as an address on the
 * local server. The outcome is read in two places: the code that comes back through
 * OnWxShareFriendsResp and the path that Activity.Share reports as saved. Cases that need no fetch
 * are answered within one frame step, while fetched pictures are waited for with StepUntil.
 */
using Engine;

namespace Host.Tests;

public sealed class CourseShareTests : HostTest
{
    /// <summary>
    /// Eleven bytes, too few for a real picture, so the test passes only if they are stored as they
    /// are and not drawn or re-encoded.
    /// </summary>
    private static readonly byte[] picture = [0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a, 1, 2, 3];

    [Fact]
    public void A_base64_picture_is_saved_in_the_data_folder_and_answered_with_0()
    {
        Activity.Call("shareCourse", Convert.ToBase64String(picture), "1", "岚舟学院", "描述");
        Headless.Step();

        Assert.Equal("0", Callbacks.Texts("OnWxShareFriendsResp").Single());
        var saved = Activity.Share.LastSavedPath!;
        Assert.StartsWith(Path.Combine(Application.persistentDataPath, "Share"), saved);
        Assert.Equal(picture, File.ReadAllBytes(saved));
    }

    [Fact]
    public void A_picture_address_on_the_local_server_is_fetched_and_saved()
    {
        Server.Override("/share/course.png", "PNGDATA");

        Activity.Call("shareCourse", Server.Url("/share/course.png"), "2", "t", "d");

        Assert.True(Headless.StepUntil(() => Callbacks.Texts("OnWxShareFriendsResp").Any()));
        Assert.Equal("0", Callbacks.Texts("OnWxShareFriendsResp").Single());
        Assert.Equal("PNGDATA", File.ReadAllText(Activity.Share.LastSavedPath!));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picture_that_cannot_be_saved_is_answered_with_minus_1(bool byAddress)
    {
        Server.Override("/share/course.png", "PNGDATA");
        // A file where the share folder should be: nothing can be saved there.
        Directory.CreateDirectory(Application.persistentDataPath);
        // With a file at this path the folder can't exist, so both kinds of input get through
        // decoding or fetching and fail only when saving.
        File.WriteAllText(Activity.Share.Folder, "");

        Activity.Call("shareCourse", byAddress ? Server.Url("/share/course.png") : Convert.ToBase64String(picture), "1", "t", "d");

        Assert.True(Headless.StepUntil(() => Callbacks.Texts("OnWxShareFriendsResp").Any()));
        Assert.Equal("-1", Callbacks.Texts("OnWxShareFriendsResp").Single());
        Assert.Null(Activity.Share.LastSavedPath);
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("")]
    [InlineData("http://pictures.example/a.png")]
    public void Anything_else_is_answered_with_minus_1_and_nothing_is_saved(string image)
    {
        // The last case is a well-formed address on a foreign host. Its answer is read after a
        // single step like the others, so it has to be turned down without waiting for a network
        // reply.
        Activity.Call("shareCourse", image, "1", "t", "d");
        Headless.Step();

        Assert.Equal("-1", Callbacks.Texts("OnWxShareFriendsResp").Single());
        Assert.Null(Activity.Share.LastSavedPath);
        // The existence check comes first because EnumerateFiles throws on a missing folder; a
        // missing folder and an empty one both pass.
        Assert.False(Directory.Exists(Activity.Share.Folder) && Directory.EnumerateFiles(Activity.Share.Folder).Any());
    }

    [Fact]
    public void A_share_the_person_cancels_is_answered_with_minus_2_and_saves_nothing()
    {
        // Replaced after the activity was installed, so the share has to read this setting at the
        // time of the call.
        Activity.Settings.ConfirmShare = () => false;
        Activity.Call("shareCourse", Convert.ToBase64String(picture), "1", "t", "d");
        Headless.Step();

        Assert.Equal(CourseShare.Cancelled, Callbacks.Texts("OnWxShareFriendsResp").Single());
        Assert.Null(Activity.Share.LastSavedPath);
    }
}
