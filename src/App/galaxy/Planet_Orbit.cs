using Engine;

namespace Planet;

// The orbit object of a satellite: stays at its parent body, turns about its own vertical axis at
// the galaxy's pace and so carries its body round the dotted ring it draws.
[AppFramework.Lua.LuaOpen]
public class Planet_Orbit : Behaviour
{
    public const int RingPoints = 121;
    public const string Shader = "Sprites/Default";
    public const string DotTexture = "dotLine_1";
    public const float LineWidth = 3;

    private PlanetManager? manager;
    private Planet_Object? planet_parent;
    public float xRadius = 1;
    public float yRadius = 1;
    public float zAngle;
    public bool showLine = true;
    public LineRenderer? lineRen;
    public float angleSpeed;

    public void Init_Planet_Orbit(PlanetManager m, Planet_Object p)
    {
        manager = m;
        planet_parent = p;
        if (!showLine) return;
        lineRen ??= gameObject.AddComponent<LineRenderer>();
        lineRen.useWorldSpace = false;
        lineRen.textureMode = LineTextureMode.RepeatPerSegment;
        var material = Engine.Shader.Find(Shader) is { } shader ? new Material(shader) : new Material(Color.white);
        material.mainTexture = Resources.Load<Texture2D>(DotTexture);
        lineRen.material = material;
        transform.eulerAngles = new Vector3(0, 0, zAngle);
        lineRen.SetPositions(RingPositions(xRadius, yRadius));
        lineRen.startWidth = lineRen.endWidth = LineWidth;
    }

    // Every 3 degrees round the ring; the last point closes it on the first.
    public static Vector3[] RingPositions(float xRadius, float yRadius)
    {
        var points = new Vector3[RingPoints];
        for (var i = 0; i < RingPoints; i++)
        {
            var radians = 3 * i * Mathf.Deg2Rad;
            points[i] = new Vector3(MathF.Sin(radians) * xRadius, 0, MathF.Cos(radians) * yRadius);
        }
        return points;
    }

    protected override void Update()
    {
        if (planet_parent) transform.position = planet_parent!.transform.position;
        if (manager is null) return;
        transform.Rotate(0, -(angleSpeed * Time.deltaTime * manager.timeScale), 0);
    }
}
