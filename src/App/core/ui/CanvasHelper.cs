using System.Globalization;
using Engine;

// Fits an engine canvas's content to the display's safe area: the content moves into a child "SafeArea"
// whose horizontal anchors follow the safe area; every helper re-fits when the safe area changes.
// The engine has no canvas layout yet, so the anchors are kept here for it (AnchorMin, AnchorMax).
public class CanvasHelper : Behaviour
{
    private static readonly List<CanvasHelper> helpers = [];
    private static bool screenChangeVarsInitialized;
    private static Engine.Rect lastSafeArea = new(0, 0, 0, 0);

    private Transform? safeAreaTransform;

    public Vector2 AnchorMin { get; private set; } = new(0, 0);
    public Vector2 AnchorMax { get; private set; } = new(1, 1);

    public Transform? SafeArea => safeAreaTransform;

    protected override void Awake()
    {
        if (!helpers.Contains(this)) helpers.Add(this);
        var safeArea = new GameObject("SafeArea");
        safeAreaTransform = safeArea.transform;
        safeAreaTransform.SetParent(transform, false);
        // The content keeps its order under "SafeArea" (taking children from the last one down would reverse it).
        var children = new List<Transform>();
        for (var i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i) != safeAreaTransform) children.Add(transform.GetChild(i));
        foreach (var child in children) child.SetParent(safeAreaTransform, false);
        if (!screenChangeVarsInitialized)
        {
            lastSafeArea = Screen.safeArea;
            screenChangeVarsInitialized = true;
        }
    }

    protected override void Start() => ApplySafeArea();

    protected override void Update()
    {
        if (helpers.Count > 0 && helpers[0] == this && Screen.safeArea != lastSafeArea) SafeAreaChanged();
    }

    protected override void OnDestroy() => helpers.Remove(this);

    public static void SafeAreaChanged()
    {
        if (Screen.safeArea == lastSafeArea) return;
        lastSafeArea = Screen.safeArea;
        foreach (var helper in helpers.ToArray()) helper.ApplySafeArea();
    }

    // The same rule as the views: the larger horizontal inset off both sides, no vertical inset.
    public void ApplySafeArea()
    {
        if (safeAreaTransform == null) return;
        var area = Screen.safeArea;
        float width = Screen.width, height = Screen.height;
        var inset = MathF.Max(area.x, width - area.width - area.x);
        AnchorMin = new Vector2(inset / width, 0);
        AnchorMax = new Vector2((width - inset) / width, 1);
        var orientation = width >= height ? "LandscapeLeft" : "Portrait";
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"ApplySafeArea:\n Screen.orientation: {orientation}\n Screen.safeArea.position: {area.position}\n Screen.safeArea.size: {area.size}\n Screen.width / height: ({Screen.width}, {Screen.height})\n canvas.pixelRect.size: {new Vector2(width, height)}\n anchorMin: {AnchorMin}\n anchorMax: {AnchorMax}"));
    }

    // For tests and restarts of the process-wide state.
    public static void ResetScreenState()
    {
        helpers.Clear();
        screenChangeVarsInitialized = false;
        lastSafeArea = new Engine.Rect(0, 0, 0, 0);
    }
}
