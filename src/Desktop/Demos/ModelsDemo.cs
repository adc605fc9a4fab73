using Engine;

namespace Desktop;

// The models demo: the generated goods, animals and bodies of the built content, lit on a patch of generated
// grass under the clear-day sky; animals nod, the windmill turns and the bodies spin.
[Demo("models")]
public sealed class ModelsDemo : IBoot
{
    public const string SceneName = "Models";
    public const string Goods = "Assets/Game/Models/Goods/";
    public const string Planets = "Assets/Game/Models/Planets/";
    public const string Grass = "Assets/Game/Textures/Terrain/Grass01.png";

    // Back row, front row (animals) and the sky's bodies: model name, x, z, turn about y.
    private static readonly (string Name, float X, float Z, float Turn)[] Back =
    [
        ("PineTree", -6.2f, 2.2f, 0), ("CherryTree", -5f, 2.6f, 0), ("Windmill", -3.4f, 2.4f, 20), ("Cabin", -1.2f, 2.6f, 25),
        ("Castle", 1.4f, 3.2f, -15), ("Lighthouse", 3.6f, 2.6f, 0), ("Observatory", 5.8f, 3.2f, -20), ("Sunflower", -2.3f, 1.2f, 0),
        ("MapleTree", 7.3f, 2.2f, 0), ("StarTent", 0.3f, 0.9f, 160), ("OldRocks", 4.8f, 1f, 0),
    ];

    // The animals' templates look along +z (they walk head first on the map): half a turn faces them to the camera.
    private static readonly (string Name, float X, float Z, float Turn)[] Animals =
    [
        ("Deer", -4.2f, -0.6f, 220), ("Rabbit", -2.6f, -1.2f, 160), ("Panda", -0.6f, -0.8f, 200), ("Fox", 1.6f, -1.1f, 140),
        ("Squirrel", 3.2f, -1.3f, 190),
    ];

    private static readonly (string Name, float X, float Y, float Size)[] Bodies =
    [
        ("Sun", -5.5f, 5.4f, 2.2f), ("Mercury", -3.3f, 5.8f, 0.5f), ("Venus", -2f, 5.2f, 0.8f), ("Earth", -0.2f, 5.6f, 1.1f),
        ("Moon", 1f, 6.2f, 0.4f), ("Mars", 2.2f, 5.2f, 0.8f), ("Jupiter", 4.8f, 5.6f, 1.9f),
    ];

    private bool booted;

    public void Prepare(HostOptions options)
    {
        ContentCache.PrepareFor(options);
    }

    public void Boot()
    {
        booted = true;
        AppServices.Current.UpdateUrl = () => "";
        AssetsManager.Initialize();
        SceneManager.RegisterScene(SceneName, _ => Build());
        SceneManager.LoadScene(SceneName);
    }

    private static void Build()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0.6f, 4f, -8.5f);
        camera.transform.eulerAngles = new Vector3(14, 0, 0);
        var view = camera.AddComponent<Camera>();
        view.fieldOfView = 55;
        view.backgroundColor = new Color(0.62f, 0.84f, 0.99f);

        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.name = "Ground";
        ground.transform.localScale = new Vector3(4f, 1, 3f);
        ground.transform.position = new Vector3(0.6f, 0, 2f);
        // The ground holds the loaded assets for as long as the demo's scene exists.
        var grass = AssetsManager.LoadAsset<Texture2D>(Grass, _ => ground).Asset;
        if (grass is not null) grass.wrapMode = TextureWrapMode.Repeat;
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Color.white) { mainTexture = grass, mainTextureScale = new Vector2(16, 12) };

        foreach (var (name, x, z, turn) in Back.Concat(Animals))
            Place(Goods + name + ".tessel", new Vector3(x, 0, z), turn, 1f, ground);
        foreach (var (name, x, y, size) in Bodies)
            Place(Planets + name + ".tessel", new Vector3(x, y, 6), 0, size, ground);
        Place(Planets + "SunAureole.tessel", new Vector3(-5.5f, 5.4f, 6.05f), 0, 2.2f, ground);
    }

    private static void Place(string path, Vector3 at, float turn, float scale, GameObject holder)
    {
        if (AssetsManager.LoadAsset<ObjectTemplate>(path, _ => holder).Asset is not { } template)
        {
            Debug.LogError("The models demo cannot load " + path);
            return;
        }
        var model = template.Instantiate();
        model.transform.position = at;
        model.transform.eulerAngles = new Vector3(0, turn, 0);
        model.transform.localScale = Vector3.one * scale;
        model.AddComponent<Motion>();
    }

    public void Dispose()
    {
        if (!booted) return;
        booted = false;
        AssetsManager.Dispose();
        AppWiring.Reset();
    }

    // The parts the models name for it: heads nod, tails wag, blades turn, bodies spin.
    private sealed class Motion : Behaviour
    {
        private Transform? head, tail, blades, body;
        private Quaternion headRest, tailRest;

        protected override void Start()
        {
            head = transform.Find("Head");
            tail = transform.Find("Tail");
            blades = transform.Find("Blades");
            body = transform.Find("Body") is { } b && transform.Find("Head") is null && transform.Find("Trunk") is null ? b : null;
            if (head is not null) headRest = head.localRotation;
            if (tail is not null) tailRest = tail.localRotation;
        }

        protected override void Update()
        {
            var t = Time.time;
            if (head is not null) head.localRotation = headRest * Quaternion.Euler(Mathf.Sin(t * 2f) * 8f, 0, 0);
            if (tail is not null) tail.localRotation = tailRest * Quaternion.Euler(0, Mathf.Sin(t * 5f) * 15f, 0);
            blades?.Rotate(0, 0, 60f * Time.deltaTime);
            body?.Rotate(0, 20f * Time.deltaTime, 0);
        }
    }
}
