/*
 * Covers the two halves of sharing a picture: QR pixels from Utils.EncodeQRColor, and the
 * component snapshot that ImageShareTools.Snipping leaves in the static base64_texture2d. The
 * snapshot tests set that field first, so that a kept value and an overwritten one can be told
 * apart.
 */
using Engine;
using Gui;
using ZXing;

namespace App.Tests.Platform;

public sealed class SharingToolsTests : PlatformTest
{
    [Fact]
    public void The_QR_pixels_have_the_asked_size_and_read_back_as_the_text()
    {
        const string text = "https://share.example/invite?code=7QX2";

        var pixels = Utils.EncodeQRColor(text, 256, 256);

        Assert.Equal(256 * 256, pixels.Length);
        // Only opaque black and opaque white pass; a grey or transparent pixel fails.
        Assert.All(pixels, p => Assert.True(p is { r: 0, g: 0, b: 0, a: 255 } or { r: 255, g: 255, b: 255, a: 255 }));
        var rgba = pixels.SelectMany(p => new[] { p.r, p.g, p.b, p.a }).ToArray();
        var read = new BarcodeReaderGeneric().Decode(new RGBLuminanceSource(rgba, 256, 256, RGBLuminanceSource.BitmapFormat.RGBA32));
        Assert.Equal(text, read?.Text);
    }

    [Fact]
    public void A_size_too_small_for_the_code_is_grown_by_the_writer()
    {
        // Even the smallest QR code is 21 modules wide, so 10 by 10 cannot hold one. Callers must
        // not take width times height as the array's length.
        var pixels = Utils.EncodeQRColor(new string('x', 200), 10, 10);

        Assert.True(pixels.Length > 100);
    }

    [Fact]
    public void Snipping_without_a_component_leaves_the_last_picture()
    {
        ImageShareTools.base64_texture2d = "kept";

        var run = CoroutineHelper.Run(ImageShareTools.Snipping(null));

        Assert.True(run.isDone);
        Assert.Equal("kept", ImageShareTools.base64_texture2d);
    }

    [Fact]
    public void Snipping_paints_the_component_for_one_frame()
    {
        var component = new GComponent();
        ImageShareTools.base64_texture2d = "old";

        var run = CoroutineHelper.Run(ImageShareTools.Snipping(component));
        // Painting starts before the coroutine first yields, and one step both ends it and
        // finishes the run.
        Assert.True(component.PaintingMode);
        Host.Step();

        Assert.True(run.isDone);
        Assert.False(component.PaintingMode);
        // The null backend paints nothing off-screen, so there is no picture to keep.
        Assert.Equal("", ImageShareTools.base64_texture2d);
        Assert.True(Logs.Contains(LogType.Log, "要分享的图片编码:"));
    }
}
