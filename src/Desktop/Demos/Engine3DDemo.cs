/*
 * Builds one scene wholly in code and shows it until it is disposed. Boot registers the scene with
 * a builder and loads it; Build then sets up the camera, the planet with its orbit, the animal,
 * the sky changer and the UI preview, with Planet serving for the moon and the preview as well.
 * After that the movement comes from components on the objects: Spin turns them, the Animator runs
 * the clips, Nodder fires a trigger and SkyChanger swaps the skies. The preview panel hangs on the
 * UI root rather than in the scene, so Dispose removes it there.
 */
using Engine;
using Engine.Animation;
using Gui;

// In namespace Desktop, not Desktop.Demos: that name is the demo registry's.
namespace Desktop;

// The 3D engine demo: a lit planet with its dotted orbit ribbon and a moon, a little animal walking on its
// own animator, a sky behind them that changes every few seconds with its own effect object, and a UI panel
// that shows a turning planet preview through its graph.
[Demo("engine3d")]
public sealed class Engine3DDemo : IBoot
{
    public const string SceneName = "Engine3D";

    public void Boot()
    {
        // Registered first because LoadScene looks the scene up by this name; the objects are made
        // in the callback.
        SceneManager.RegisterScene(SceneName, _ => Build());
        SceneManager.LoadScene(SceneName);
    }

    public void Dispose() => GRoot.Instance.RemoveChildren(dispose: true);

    private static void Build()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.farClipPlane = 100000;
        camera.transform.position = new Vector3(0, 16, -58);
        camera.transform.LookAt(new Vector3(0, -2, 0));

        var planet = Planet(new Color(1f, 0.62f, 0.25f), 10);
        // Placed before Orbit runs, which copies this position once and does not follow the planet
        // afterwards.
        planet.transform.position = new Vector3(-14, 0, 0);
        Orbit(planet.transform, 17);
        Animal().transform.position = new Vector3(15, -8, -16);
        new GameObject("Sky Changer").AddComponent<SkyChanger>();
        PreviewPanel();
    }

    /// <summary>
    /// The size is a local scale, so a parent's scale multiplies it: the preview's 1 under a holder
    /// of 260 shows as 260. Each call makes its own material, so a colour or shader set on one body
    /// leaves the others alone.
    /// </summary>
    private static GameObject Planet(Color color, float size)
    {
        var planet = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        planet.name = "Planet";
        planet.transform.localScale = Vector3.one * size;
        planet.GetComponent<MeshRenderer>()!.material = new Material(Shader.Find("Legacy Shaders/Diffuse")!) { color = color };
        planet.AddComponent<Spin>().degreesPerSecond = 20;
        return planet;
    }

    // A tilted orbit object at the planet that turns and carries a moon along its dotted ring.
    private static void Orbit(Transform planet, float radius)
    {
        // A separate object rather than a child of the planet, whose scale of 10 and own spin
        // would otherwise carry over to the ring and the moon.
        var orbit = new GameObject("orbit");
        orbit.transform.position = planet.position;
        orbit.transform.eulerAngles = new Vector3(0, 0, 8);
        var line = orbit.AddComponent<LineRenderer>();
        // With points in local space the ring tilts and turns with the orbit object.
        line.useWorldSpace = false;
        line.textureMode = LineTextureMode.RepeatPerSegment;
        line.material = new Material(Shader.Find("Sprites/Default")!) { mainTexture = Dots() };
        line.startWidth = line.endWidth = 0.5f;
        // Points lie 3 degrees apart, so i = 0 to 120 covers 0 to 360 degrees and the last point
        // meets the first. That makes 120 segments, about 0.89 long at radius 17, each with one
        // copy of the dot texture.
        line.SetPositions(Enumerable.Range(0, 121)
            .Select(i => new Vector3(MathF.Sin(3 * i * Mathf.Deg2Rad) * radius, 0, MathF.Cos(3 * i * Mathf.Deg2Rad) * radius)).ToArray());
        orbit.AddComponent<Spin>().degreesPerSecond = -25;
        var moon = Planet(new Color(0.55f, 0.75f, 1f), 2.5f);
        moon.transform.SetParent(orbit.transform, false);
        // This lies on the ring: the point for i = 30, at 90 degrees, is also (radius, 0, 0).
        moon.transform.localPosition = new Vector3(radius, 0, 0);
    }

    private static Texture2D Dots()
    {
        var t = new Texture2D(8, 2) { name = "dots" };
        // The left half is white and the right half clear, so each repeat along the line draws one
        // dot and one gap.
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 2; y++) t.SetPixel(x, y, x < 4 ? Color.white : Color.clear);
        t.Apply();
        return t;
    }

    /// <summary>
    /// The box hangs under a pivot that stays unscaled, and the clips find the pivot by name, so a
    /// name here must match its track path. The prefix "Leg" also decides the box's offset: a leg
    /// 0.9 high is moved by -0.45 and reaches from the pivot down to 0.9 below it, while other
    /// parts get 0 and are centred on their pivot.
    /// </summary>
    private static GameObject Part(string name, Transform parent, Vector3 position, Vector3 scale, Color color)
    {
        var pivot = new GameObject(name);
        pivot.transform.SetParent(parent, false);
        pivot.transform.localPosition = position;
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.SetParent(pivot.transform, false);
        cube.transform.localScale = scale;
        // The pivot sits at the top of a leg, so the leg swings from the hip.
        cube.transform.localPosition = new Vector3(0, -scale.y / 2 + (name.StartsWith("Leg", StringComparison.Ordinal) ? 0 : scale.y / 2), 0);
        cube.GetComponent<MeshRenderer>()!.material = new Material(color);
        return pivot;
    }

    // A low-poly sheep of boxes whose legs swing while it walks and whose head nods now and then.
    private static GameObject Animal()
    {
        var body = new GameObject("Animal");
        body.transform.localScale = Vector3.one * 3f;
        body.transform.eulerAngles = new Vector3(0, -30, 0);
        var wool = new Color(0.97f, 0.95f, 0.9f);
        var dark = new Color(0.3f, 0.25f, 0.25f);
        Part("Body", body.transform, new Vector3(0, 1.3f, 0), new Vector3(2.2f, 1.3f, 1.3f), wool);
        Part("Head", body.transform, new Vector3(1.3f, 2f, 0), new Vector3(0.8f, 0.8f, 0.7f), dark);
        // Pivots at 0.9 with legs 0.9 long put the feet at the body object's own zero height, so
        // its position says where the animal stands.
        foreach (var (name, x, z) in new[] { ("LegFL", 0.8f, 0.4f), ("LegFR", 0.8f, -0.4f), ("LegBL", -0.8f, 0.4f), ("LegBR", -0.8f, -0.4f) })
            Part(name, body.transform, new Vector3(x, 0.9f, z), new Vector3(0.3f, 0.9f, 0.3f), dark);
        var animator = body.AddComponent<Animator>(a => a.controller = SheepController());
        // Leads from the default state, rest, to walk. It stays true, so the animal also returns
        // to walk after each nod.
        animator.SetBool("IsWalking", true);
        body.AddComponent<Nodder>();
        return body;
    }

    /// <summary>
    /// Three keys go out and back, and equal ends let a looping clip repeat without a jump.
    /// Swing("LegFL", 30, -30, 0.8f) holds z = 30 at 0 s, -30 at 0.4 s and 30 again at 0.8 s. The
    /// length should equal that of the clip.
    /// </summary>
    private static AnimationTrack Swing(string path, float from, float to, float length) => new()
    {
        path = path,
        keys = [new() { value = new Vector3(0, 0, from) }, new() { time = length / 2, value = new Vector3(0, 0, to) }, new() { time = length, value = new Vector3(0, 0, from) }],
    };

    /// <summary>
    /// Diagonal legs share a phase in walk: LegFL and LegBR start at 30 while LegFR and LegBL start
    /// at -30. The idleAction trigger reaches idle from any state; idle does not loop, and its
    /// exit-time transitions wait for the nod before IsWalking picks walk or rest. States, clips,
    /// parameters and tracks are tied together by name only, so a rename has to be made at both
    /// ends.
    /// </summary>
    private static AnimatorController SheepController() => new()
    {
        parameters =
        [
            new() { name = "IsWalking", type = AnimatorParameterType.Bool },
            new() { name = "idleAction", type = AnimatorParameterType.Trigger },
        ],
        clips =
        [
            new() { name = "rest", tracks = [Swing("Head", 0, 0, 1)] },
            new() { name = "walk", length = 0.8f, tracks = [Swing("LegFL", 30, -30, 0.8f), Swing("LegBR", 30, -30, 0.8f), Swing("LegFR", -30, 30, 0.8f), Swing("LegBL", -30, 30, 0.8f)] },
            new() { name = "idle", length = 1.2f, loop = false, tracks = [Swing("Head", 0, -35, 1.2f)] },
        ],
        states = [new() { name = "rest", clip = "rest" }, new() { name = "walk", clip = "walk" }, new() { name = "idle", clip = "idle" }],
        defaultState = "rest",
        transitions =
        [
            new() { from = "rest", to = "walk", conditions = [new() { parameter = "IsWalking" }] },
            new() { from = "walk", to = "rest", conditions = [new() { parameter = "IsWalking", mode = "IfNot" }] },
            new() { from = AnimatorTransition.AnyState, to = "idle", conditions = [new() { parameter = "idleAction" }] },
            new() { from = "idle", to = "walk", hasExitTime = true, conditions = [new() { parameter = "IsWalking" }] },
            new() { from = "idle", to = "rest", hasExitTime = true, conditions = [new() { parameter = "IsWalking", mode = "IfNot" }] },
        ],
    };

    // A rounded panel at the top right whose graph shows a turning planet drawn without scene light.
    private static void PreviewPanel()
    {
        // Positions below are in a 1920 by 1080 layout scaled by height: the panel ends at 1420 +
        // 440 = 1860, 60 short of the right edge.
        GRoot.Instance.SetContentScaleFactor(1920, 1080, ScreenMatchMode.MatchHeight);
        var panel = new GGraph { Shape = GraphShape.Rect, FillColor = new Rgba(255, 246, 225, 235), CornerRadius = 36, LineSize = 6, LineColor = new Rgba(255, 190, 90) };
        panel.SetXY(1420, 60);
        panel.SetSize(440, 440);
        GRoot.Instance.AddChild(panel);
        var graph = new GGraph();
        // Inset by 20 on each side of the panel, and added after it so that it draws on top.
        graph.SetXY(1440, 80);
        graph.SetSize(400, 400);
        GRoot.Instance.AddChild(graph);
        // A tilted holder keeps the ring steady while the planet inside it turns.
        var preview = new GameObject("Preview");
        // Turns unit-sized objects into UI sizes: the ring's diameter of 1.4 becomes 364, which
        // fits the graph's 400.
        preview.transform.localScale = Vector3.one * 260;
        preview.transform.eulerAngles = new Vector3(-25, 0, 10);
        var body = Planet(new Color(0.45f, 0.85f, 0.55f), 1);
        body.transform.SetParent(preview.transform, false);
        // Only the lit bodies are switched to the unlit shader; the name check leaves other
        // materials as they are.
        foreach (var r in preview.GetComponentsInChildren<MeshRenderer>())
            if (r.material.shader.name == "Legacy Shaders/Diffuse") r.material.shader = Shader.Find("Unlit/Texture")!;
        var ring = new GameObject("Preview Ring").AddComponent<LineRenderer>();
        ring.transform.SetParent(preview.transform, false);
        ring.useWorldSpace = false;
        ring.startWidth = ring.endWidth = 10;
        ring.startColor = ring.endColor = new Color(1f, 0.8f, 0.3f);
        ring.loop = true;
        // 60 points at 6-degree steps end at 354 degrees; the loop flag draws the closing segment,
        // unlike the orbit, which repeats its first point.
        ring.SetPositions(Enumerable.Range(0, 60).Select(i => new Vector3(MathF.Sin(6 * i * Mathf.Deg2Rad) * 0.7f, 0, MathF.Cos(6 * i * Mathf.Deg2Rad) * 0.7f)).ToArray());
        graph.SetNativeObject(new GoWrapper(preview));
        // Set after the wrapping, so that it counts from the parent the holder has by then.
        preview.transform.localPosition = new Vector3(0, 0, 1000);
    }

    // Nods the animal's head every few seconds through its trigger.
    private sealed class Nodder : Behaviour
    {
        /// <summary>
        /// Time of the next nod, first at 1.5 s. The 4 s step leaves room for the 1.2 s idle clip
        /// to finish.
        /// </summary>
        private float next = 1.5f;

        protected override void Update()
        {
            if (Time.time < next) return;
            next = Time.time + 4f;
            GetComponent<Animator>()!.SetTrigger("idleAction");
        }
    }

    // Two skies, each with its effect object (clouds by day, stars by night), swapped every five seconds.
    private sealed class SkyChanger : Behaviour
    {
        private readonly Material day = Sky(new Color(0.35f, 0.6f, 1f), new Color(1f, 0.86f, 0.7f), new Color(0.45f, 0.7f, 0.4f));
        private readonly Material night = Sky(new Color(0.08f, 0.08f, 0.3f), new Color(0.5f, 0.3f, 0.6f), new Color(0.1f, 0.1f, 0.2f));
        private GameObject? effect;
        private bool isDay;
        /// <summary>
        /// Starts at zero, so the first Update already swaps, and with isDay still false the day
        /// sky comes first.
        /// </summary>
        private float next;

        private static Material Sky(Color top, Color horizon, Color ground)
        {
            var m = new Material(Shader.Find("Skybox/Gradient")!) { color = top };
            m.SetColor("_HorizonColor", horizon);
            m.SetColor("_GroundColor", ground);
            return m;
        }

        protected override void Update()
        {
            if (Time.time < next) return;
            next = Time.time + 5f;
            isDay = !isDay;
            RenderSettings.skybox = isDay ? day : night;
            // Destroying the root takes its spheres along, so one effect object is kept at a time.
            if (effect != null) Destroy(effect);
            effect = isDay ? Bits("Clouds", new Color(1, 1, 1, 0.85f), 6, 5f, 22) : Bits("Stars", new Color(1f, 1f, 0.8f), 24, 0.5f, 30);
        }

        private static GameObject Bits(string name, Color color, int count, float size, float height)
        {
            var root = new GameObject(name);
            // The fixed seed gives the same layout each time an effect is rebuilt.
            var random = new System.Random(7);
            for (var i = 0; i < count; i++)
            {
                var bit = GameObject.CreatePrimitive(PrimitiveType.Sphere);
                bit.transform.SetParent(root.transform, false);
                // Next leaves out its upper bound: for clouds x runs from -70 to 69, y from 22 to
                // 33 and z from 10 to 59, behind the planet as the camera sees it.
                bit.transform.localPosition = new Vector3(random.Next(-70, 70), height + random.Next(0, 12), random.Next(10, 60));
                // Translucent bits are stretched into clouds, 5 becoming 11 wide; opaque stars
                // stay round.
                bit.transform.localScale = new Vector3(size * (color.a < 1 ? 2.2f : 1), size, size);
                bit.GetComponent<MeshRenderer>()!.material = new Material(Shader.Find("Unlit/Texture")!) { color = color };
            }
            return root;
        }
    }
}
