using Engine;

// One invisible blocker just in front of the main camera; while shown it catches the touches and ray
// casts aimed at the scene behind it (the scripts show it during transitions).
public class TopMask : Behaviour
{
    private static readonly SceneSingleton<TopMask> instance = new("TopMask", survivesSceneLoads: true);

    // The engine has no 2D colliders: a thin box stands in for the flat one.
    private BoxCollider? box;

    public bool IsMasking { get; private set; }

    public static TopMask GetInstance() => instance.Instance;

    public void Show()
    {
        IsMasking = true;
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        IsMasking = false;
        gameObject.SetActive(false);
    }

    public void DestroyInstance() => Destroy(gameObject);

    protected override void Start()
    {
        if (box != null) return;
        box = gameObject.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 1, 0.01f);
        transform.localScale *= 100;
        OnScenesChanged();
        DontDestroyOnLoad(gameObject);
    }

    protected override void Update() => OnScenesChanged();

    // One unit in front of the main camera along the world z axis.
    private void OnScenesChanged()
    {
        if (Camera.main is { } camera) transform.position = camera.transform.position + new Vector3(0, 0, 1);
    }
}
