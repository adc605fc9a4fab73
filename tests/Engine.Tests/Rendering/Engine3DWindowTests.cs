/*
 * Draws small 3D scenes in a real window and checks the pixels of the saved screenshots. Each test
 * opens a desktop host, builds a scene, and calls Shot, which runs some frames, writes a PNG and
 * loads it back as a texture. The checks then read that texture through At, mostly after the host
 * has closed. Sample positions are worked out for a 640 by 360 picture, so the screen size, the
 * camera placement and the pixel numbers have to change together.
 */
using TestSupport;
using Engine;
using Engine.Animation;

namespace Engine.Tests.Rendering;

// Screenshots of the 3D pieces in a real window, kept for a look by eye after a run.
public sealed class Engine3DWindowTests
{
    /// <summary>
    /// The path is the same for each run and nothing here deletes it, so the pictures remain after
    /// the tests.
    /// </summary>
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "engine-screenshots");

    /// <summary>
    /// Pixel positions in the tests rest on this size; the centre of the picture, for example, is
    /// (320, 180).
    /// </summary>
    private static HostOptions Options => new() { ScreenWidth = 640, ScreenHeight = 360, ConsoleLog = false };

    /// <summary>
    /// The host keeps its scene between calls, so a second call with the same host carries on from
    /// where the first one stopped.
    /// </summary>
    private static Texture2D Shot(string name, DesktopHost host, int frames = 3)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name);
        host.Run(frames: frames, screenshot: path);
        return Texture2D.FromImage(File.ReadAllBytes(path))!;
    }

    /// <summary>
    /// Takes y from the top of the picture, while GetPixel counts rows from the bottom: in a
    /// picture 360 high, y 10 reads row 349.
    /// </summary>
    private static Color32 At(Texture2D image, int x, int y) => image.GetPixel(x, image.height - 1 - y);

    /// <summary>
    /// A pitch of 90 degrees points the camera straight down, so world x runs to the right of the
    /// picture and world z runs up it.
    /// </summary>
    private static Camera LookDown(float height)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.05f, 0.05f, 0.15f);
        camera.transform.position = new Vector3(0, height, 0);
        camera.transform.eulerAngles = new Vector3(90, 0, 0);
        camera.farClipPlane = 100000;
        return camera;
    }

    // A dotted texture: opaque white dashes with clear gaps.
    private static Texture2D Dots()
    {
        var t = new Texture2D(8, 2);
        // Columns 0 to 3 are white and 4 to 7 clear, so one repeat of the texture is half dash and
        // half gap.
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 2; y++) t.SetPixel(x, y, x < 4 ? Color.white : Color.clear);
        t.Apply();
        return t;
    }

    [WindowFact]
    public void A_dotted_ring_goes_around_a_lit_sphere()
    {
        Texture2D image;
        using (var host = new DesktopHost(Options))
        {
            LookDown(60);
            var sphere = GameObject.CreatePrimitive(PrimitiveType.Sphere);
            sphere.transform.localScale = Vector3.one * 12;
            sphere.GetComponent<MeshRenderer>()!.material = new Material(new Color(1f, 0.6f, 0.2f));
            var line = new GameObject("orbit").AddComponent<LineRenderer>();
            line.useWorldSpace = false;
            line.textureMode = LineTextureMode.RepeatPerSegment;
            line.material = new Material(Shader.Find("Sprites/Default")!) { mainTexture = Dots() };
            line.startWidth = line.endWidth = 0.8f;
            // Points are 3 degrees apart, so 121 of them run from 0 to 360 and the last falls on
            // the first, closing the ring. That makes 120 segments, each carrying one dash and one
            // gap.
            line.SetPositions(Enumerable.Range(0, 121).Select(i => new Vector3(MathF.Sin(3 * i * Mathf.Deg2Rad) * 22, 0, MathF.Cos(3 * i * Mathf.Deg2Rad) * 22)).ToArray());
            image = Shot("ring-around-sphere.png", host);
        }
        var centre = At(image, 320, 180);
        Assert.True(centre.r > 150 && centre.b < 120, $"sphere {centre}");
        // Along the ring's circle some pixels are white dashes and some are the dark gaps between them.
        var onRing = Enumerable.Range(0, 360).Select(d => At(image, 320 + (int)(MathF.Sin(d * Mathf.Deg2Rad) * 22 / 34.64f * 180), 180 - (int)(MathF.Cos(d * Mathf.Deg2Rad) * 22 / 34.64f * 180))).ToArray();
        // The samples sit one degree apart on the ring as the picture shows it. From 60 units up,
        // a 60-degree view spans 60 * tan(30) = 34.64 units from centre to top edge, or 180
        // pixels, so a radius of 22 lands about 114 pixels out.
        Assert.Contains(onRing, c => c.r > 200 && c.g > 200 && c.b > 200);
        // The gaps let the background through, whose red and green of 0.05 come to about 13 of
        // 255.
        Assert.Contains(onRing, c => c.r < 60 && c.g < 60);
    }

    [WindowFact]
    public void An_animated_model_moves_its_parts_between_two_moments()
    {
        Texture2D early, late;
        using (var host = new DesktopHost(Options))
        {
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.backgroundColor = new Color(0.7f, 0.85f, 1f);
            camera.transform.position = new Vector3(0, 1, -8);
            var body = new GameObject("Animal");
            var torso = GameObject.CreatePrimitive(PrimitiveType.Cube);
            torso.transform.SetParent(body.transform, false);
            torso.transform.localScale = new Vector3(2, 1, 1);
            var arm = new GameObject("Arm");
            arm.transform.SetParent(body.transform, false);
            arm.transform.localPosition = new Vector3(1, 0.5f, 0);
            var stick = GameObject.CreatePrimitive(PrimitiveType.Cube);
            stick.transform.SetParent(arm.transform, false);
            // The stick is 2 long and centred 1 above the arm's origin, so its lower end sits on
            // that origin. Turning the arm therefore swings the stick about its end, not its
            // middle.
            stick.transform.localPosition = new Vector3(0, 1, 0);
            stick.transform.localScale = new Vector3(0.3f, 2, 0.3f);
            // Unlit keeps the red free of shading, so the fixed colour limits in Red hold at any
            // angle. The torso keeps its own material and is not counted.
            stick.GetComponent<MeshRenderer>()!.material = new Material(Color.red) { unlit = true };
            // The clips reach the arm by the child name "Arm", so renaming that object would leave
            // the tracks without a target. The switch to "walk" has duration 0, so no blend with
            // the rest pose delays it.
            var animator = body.AddComponent<Animator>(a => a.controller = new AnimatorController
            {
                parameters = [new AnimatorParameter { name = "IsWalking", type = AnimatorParameterType.Bool }],
                clips =
                [
                    new AnimationClip { name = "rest", tracks = [new AnimationTrack { path = "Arm", keys = [new AnimationKey()] }] },
                    new AnimationClip
                    {
                        name = "walk", length = 2, loop = false,
                        tracks = [new AnimationTrack { path = "Arm", keys = [new AnimationKey(), new AnimationKey { time = 1, value = new Vector3(0, 0, -90) }] }],
                    },
                ],
                states = [new() { name = "rest", clip = "rest" }, new() { name = "walk", clip = "walk" }],
                defaultState = "rest",
                transitions = [new() { from = "rest", to = "walk", duration = 0, conditions = [new() { parameter = "IsWalking" }] }],
            });
            early = Shot("animated-model-rest.png", host);
            animator.SetBool("IsWalking", true);
            // Past the clip's key at one second the arm points sideways and stays there.
            late = Shot("animated-model-walk.png", host, frames: 90);
        }
        // Counts the nearly pure red pixels in a box w wide and h high whose top left corner is
        // (x0, y0).
        static int Red(Texture2D image, int x0, int y0, int w, int h) =>
            Enumerable.Range(x0, w).Sum(x => Enumerable.Range(y0, h).Count(y => { var c = At(image, x, y); return c.r > 200 && c.g < 60 && c.b < 60; }));
        // At rest the arm stands up above the body; walking, it has turned down to the right of the body.
        Assert.True(Red(early, 340, 110, 35, 80) > 300, "arm up at rest");
        // At the model's distance a unit is about 39 pixels, so the arm's pivot at (1, 0.5)
        // appears near (359, 199). Upright, the stick rises about 78 pixels from there; turned, it
        // runs as far to the right. The two boxes cover those two places.
        Assert.True(Red(early, 375, 185, 70, 25) < 20, "nothing to the right at rest");
        Assert.True(Red(late, 375, 185, 70, 25) > 300, "arm to the right when walking");
        Assert.True(Red(late, 340, 110, 35, 70) < 20, "arm no longer up");
    }

    [WindowTheory]
    [InlineData("Skybox/Gradient")]
    [InlineData("Skybox/Panoramic")]
    public void A_sky_fills_the_view_behind_the_scene(string shader)
    {
        Texture2D image;
        using (var host = new DesktopHost(Options))
        {
            var camera = new GameObject("camera").AddComponent<Camera>();
            // Black would fail both the sky and the ground check, so a sky that is not drawn
            // cannot pass unnoticed.
            camera.backgroundColor = Color.black;
            camera.transform.position = new Vector3(0, 0, -6);
            var sky = new Material(Shader.Find(shader)!) { color = new Color(0.2f, 0.4f, 1f) };
            sky.SetColor("_HorizonColor", new Color(1f, 0.8f, 0.6f));
            sky.SetColor("_GroundColor", new Color(0.2f, 0.6f, 0.2f));
            if (shader == "Skybox/Panoramic")
            {
                // Blue above the horizon, green below.
                var panorama = new Texture2D(8, 4);
                // Texture rows count from the bottom, so rows 2 and 3 are the upper half.
                for (var y = 0; y < 4; y++)
                    for (var x = 0; x < 8; x++) panorama.SetPixel(x, y, y >= 2 ? new Color(0.3f, 0.5f, 1f) : new Color(0.2f, 0.7f, 0.2f));
                sky.mainTexture = panorama;
                // White replaces the blue set above, so that the checks see the picture's own
                // colours.
                sky.color = Color.white;
            }
            RenderSettings.skybox = sky;
            GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!.material = new Material(Color.red) { unlit = true };
            // The slash in the shader name would be read as a folder, so the file becomes, for
            // example, sky-Skybox-Gradient.png.
            image = Shot($"sky-{shader.Replace('/', '-')}.png", host);
        }
        // Both samples are near the left edge, close to the top and bottom, well away from the
        // cube in the middle.
        var top = At(image, 20, 10);
        var bottom = At(image, 20, 350);
        var cube = At(image, 320, 180);
        Assert.True(top.b > 180 && top.r < 150, $"sky above {top}");
        Assert.True(bottom.g > bottom.b && bottom.g > 80, $"ground below {bottom}");
        Assert.True(cube.r > 200 && cube.b < 60, $"cube in front {cube}");
    }
}
