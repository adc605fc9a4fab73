using AppFramework.Lua;
using Engine;

// Shrinks its object as it rises: maxScale at -paramScale and below, minScale at paramScale and above.
[LuaOpen]
public class CharacterScaleController : Behaviour
{
    public float minScale = 0.2f;
    public float maxScale = 1.2f;
    public float paramScale = 5.4f;
    private Vector3 lastPosition = Vector3.zero;

    // The scale at a world height; none when paramScale is 0 or below, which leaves the scale as it is.
    public static float? Factor(float y, float minScale, float maxScale, float paramScale) =>
        paramScale > 0 ? Mathf.Lerp(minScale, maxScale, Mathf.Clamp01((paramScale - y) / (2 * paramScale))) : null;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (Vector3.Distance(transform.position, lastPosition) >= 0.00001f) Apply();
    }

    private void Apply()
    {
        var position = transform.position;
        if (Factor(position.y, minScale, maxScale, paramScale) is { } factor)
            transform.localScale = new Vector3(factor, factor, transform.localScale.z);
        lastPosition = position;
    }
}
