/*
 * Covers the 2D command list, text measuring, layer culling, image decoding, texture arrays,
 * screen-to-world conversion and font fallback. Drawing tests queue commands or create objects,
 * step a headless host once and read what the backend kept from that frame. Tests that need a host
 * create their own and dispose it at the end, while those that only handle pixels run without one.
 * Text tests must load the default font before they read Font.Default.
 */
using Engine;

namespace Engine.Tests;

public class RenderingTests
{
    /// <summary>
    /// Queues its commands from LateUpdate, which runs inside host.Step. The rectangle is queued
    /// first but has the higher order, and it is queued before the clip is pushed, so it must
    /// arrive second and without a clip.
    /// </summary>
    private sealed class Painter : Behaviour
    {
        protected override void LateUpdate()
        {
            Draw2D.Rect(new Rect(0, 0, 10, 10), Color.red, order: 5);
            Draw2D.PushClip(new Rect(0, 0, 50, 50));
            Draw2D.Text(Font.Default!, "你好 ab", new Vector2(1, 2), 32, Color.white, order: 1);
            Draw2D.PopClip();
        }
    }

    [Fact]
    public void The_screen_layer_is_sorted_by_order_and_dropped_after_each_frame()
    {
        using var host = Hosts.Fixed();
        Assert.True(ContentPaths.LoadDefaultFont());
        new GameObject("painter").AddComponent<Painter>();
        host.Step();
        var drawn = host.Backend.Last2D;
        Assert.Equal([DrawKind2D.Text, DrawKind2D.Rect], drawn.Select(c => c.Kind));
        Assert.Equal(new Rect(0, 0, 50, 50), drawn[0].Clip);
        Assert.Null(drawn[1].Clip);
        // The queue is emptied with the frame, so anything meant to stay on screen has to be drawn
        // again in each frame.
        Assert.Empty(Draw2D.Commands);
    }

    [Fact]
    public void Items_for_a_render_texture_come_before_the_screens_and_carry_their_target()
    {
        using var host = Hosts.Fixed();
        var target = new RenderTexture(32, 32);
        // These commands are queued outside any component, before the step, and still belong to
        // the next frame. Sorted by order alone, the rectangle at -5 would come before the ellipse
        // at 9; the ellipse leads because items with a target go before those for the screen.
        Draw2D.Rect(new Rect(0, 0, 1, 1), Color.red, order: -5);
        Draw2D.BeginTarget(target);
        Draw2D.Ellipse(new Rect(0, 0, 32, 32), Color.yellow, order: 9);
        Draw2D.EndTarget();
        Draw2D.Outline(new Rect(0, 0, 4, 4), 1, Color.blue);
        host.Step();
        Assert.Equal([(DrawKind2D.Ellipse, target), (DrawKind2D.Rect, null), (DrawKind2D.Outline, null)],
            host.Backend.Last2D.Select(c => (c.Kind, c.Target)));
    }

    [Fact]
    public void Text_is_measured_from_the_fonts_glyphs_without_a_window()
    {
        using var host = Hosts.Fixed();
        Assert.True(ContentPaths.LoadDefaultFont());
        var font = Font.Default!;
        var one = font.MeasureText("中", 32);
        var two = font.MeasureText("中中", 32);
        var narrow = font.MeasureText("i", 32);
        // The height equals the requested size, whatever the glyph.
        Assert.Equal(32, one.y);
        Assert.InRange(one.x, 20, 40);
        // Widths add up with nothing extra between the glyphs. The last argument is the number of
        // decimal places compared, which leaves room for float rounding.
        Assert.Equal(one.x * 2, two.x, 3);
        Assert.True(narrow.x < one.x);
        Assert.Equal(one.x * 2, font.MeasureText("中", 64).x, 3);
    }

    [Fact]
    public void Cameras_see_the_renderers_on_their_layers()
    {
        using var host = Hosts.Fixed();
        var camera = new GameObject("cam").AddComponent<Camera>();
        // Only bit 0 is set, so the cube on the default layer 0 is drawn and the sphere on layer 3
        // is not.
        camera.cullingMask = 1 << 0;
        GameObject.CreatePrimitive(PrimitiveType.Cube);
        GameObject.CreatePrimitive(PrimitiveType.Sphere).layer = 3;
        host.Step();
        Assert.Equal(1, host.Backend.LastDrawCount);
    }

    [Fact]
    public void Png_bytes_round_trip_through_a_texture()
    {
        var t = new Texture2D(3, 2);
        // The two marked pixels sit in opposite corners of a picture that isn't square, so a
        // flipped row, a flipped column or swapped sides would be noticed.
        t.SetPixel(0, 0, Color.red);
        t.SetPixel(2, 1, Color.blue);
        var again = Texture2D.FromImage(t.EncodeToPNG())!;
        Assert.Equal((3, 2), (again.width, again.height));
        // Compared as Color32, because the encoded picture holds whole bytes per channel and not
        // floats.
        Assert.Equal((Color32)Color.red, (Color32)again.GetPixel(0, 0));
        Assert.Equal((Color32)Color.blue, (Color32)again.GetPixel(2, 1));
        // Bytes that are no image make LoadImage return false instead of throwing.
        Assert.False(new Texture2D(1, 1).LoadImage([1, 2, 3, 4, 5, 6, 7, 8, 9]));
    }

    /// <summary>
    /// Type, width and height as declared in the header. The 9000 by 1 case has only 9000 pixels,
    /// so one long side is enough for a refusal whatever the total.
    /// </summary>
    public static TheoryData<string, int, int> HugeImages => new()
    {
        { "png", 16000, 16000 },
        { "png", 9000, 1 },
        { "png", 5000, 5000 },
        { "jpg", 60000, 60000 },
    };

    // A small file declaring a huge picture is refused from its header, before anything is allocated for it.
    [Theory]
    [MemberData(nameof(HugeImages))]
    public void An_image_declaring_too_many_pixels_is_refused_before_decoding(string type, int width, int height)
    {
        // The PNG starts as a real 2 by 2 file whose declared size is then overwritten. The JPEG
        // bytes hold height before width, each as high byte then low byte, so 60000 becomes 0xEA,
        // 0x60 and a side can be at most 65535.
        byte[] data;
        if (type == "png")
        {
            data = new Texture2D(2, 2).EncodeToPNG();
            // In a PNG the header chunk comes first, with the width at byte 16 and the height at
            // byte 20, both big-endian.
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(16), width);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(20), height);
        }
        else
            data = [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0, 0xFF, 0xD9];
        using var logs = new LogCapture();
        // Measured after the input and the log capture exist, so that only the decoding counts. At
        // four bytes per pixel, 5000 by 5000 would need 100 million bytes, far over the limit of 1
        // MiB checked below.
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Null(Texture2D.FromImage(data));

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
        Assert.Contains(logs.Messages(LogType.Warning), m => m.Contains($"{width}x{height}"));
    }

    [Fact]
    public void A_texture_array_keeps_each_layer()
    {
        var array = new Texture2DArray(2, 2, 3);
        var layer = new Texture2D(2, 2);
        layer.SetPixel(1, 0, Color.red);
        array.SetLayer(layer, 2);
        // Pixels run along the rows, so (1, 0) in a layer 2 wide is at index 0 * 2 + 1 = 1. The
        // layer before it must stay untouched.
        Assert.Equal((Color32)Color.red, array.GetPixels32(2)[1]);
        Assert.Equal(default, array.GetPixels32(1)[1]);
        // A layer has to match the size of the array; 3 by 3 does not fit into 2 by 2.
        Assert.Throws<ArgumentException>(() => array.SetLayer(new Texture2D(3, 3), 0));
    }

    public static TheoryData<bool> Projections => new() { false, true };

    [Theory]
    [MemberData(nameof(Projections))]
    public void Screen_points_and_rays_agree(bool orthographic)
    {
        using var host = Hosts.Fixed();
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.transform.SetPositionAndRotation(new Vector3(1, 2, -10), Quaternion.Euler(10, 20, 0));
        var world = new Vector3(2, 1, 3);
        var screen = camera.WorldToScreenPoint(world);
        // The screen point carries its depth in z, and without that the way back to a single world
        // point would be undetermined.
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True((back - world).magnitude < 1e-3f, $"{back}");
        var ray = camera.ScreenPointToRay(screen);
        var toPoint = world - ray.origin;
        // The cross product of two unit vectors has the sine of their angle as its length, so a
        // value near zero means the ray runs along the line to the point. This holds wherever the
        // ray starts, which differs between the two projections.
        Assert.True(Vector3.Cross(ray.direction, toPoint.normalized).magnitude < 1e-3f);
        // The middle of the viewport lies on the camera's axis in both projections, so its ray
        // must match forward.
        var centre = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Assert.True((centre.direction - camera.transform.forward).magnitude < 1e-5f);
    }
}

public class FontTests
{
    [Fact]
    public void Characters_the_cjk_font_lacks_come_from_its_fallback()
    {
        using var host = Hosts.Fixed();
        Assert.True(ContentPaths.LoadDefaultFont());
        var cjk = Font.Default!;
        var latin = cjk.fallback!;
        Assert.True(cjk.HasCharacter('中'));
        Assert.False(cjk.HasCharacter('L'));
        Assert.True(latin.HasCharacter('L'));
        // Runs cuts the text wherever the font changes and keeps the order. The full-width
        // exclamation mark is in the first font, so the text returns to it after the Latin part.
        Assert.Equal([(cjk, "你好"), (latin, "ab1"), (cjk, "！")], cjk.Runs("你好ab1！"));
        // A mixed text is as wide as its runs measured one by one, each in its own font.
        Assert.Equal(cjk.MeasureText("你好", 20).x + latin.MeasureText("ab1", 20).x + cjk.MeasureText("！", 20).x,
            cjk.MeasureText("你好ab1！", 20).x, 3);
    }
}
