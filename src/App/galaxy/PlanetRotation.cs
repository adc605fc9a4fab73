/*
 * Start hangs the body from a pivot object placed at the centre, and Update turns that pivot,
 * which carries the body round while it also spins. Without a centre no pivot is made and only the
 * spin remains.
 */
using Engine;

namespace Planet;

// A decorative body of the star scene: circles its centre, when it has one, and spins.
[AppFramework.Lua.LuaOpen]
public class PlanetRotation : Behaviour
{
    public Transform? center;
    public float distance;
    public float gSpeed;
    public float zSpeed;
    public Vector3 normal = new(0, -1, 0);
    private GameObject? shadow;

    protected override void Start()
    {
        if (center is null) return;
        shadow = new GameObject(name + " pivot");
        shadow.transform.position = center.position;
        transform.SetParent(shadow.transform, true);
        // Set after the parenting, so the offset is measured from the pivot.
        transform.localPosition = new Vector3(distance, 0, 0);
    }

    protected override void Update()
    {
        if (center && shadow)
        {
            // Follows a centre that moves.
            shadow!.transform.position = center!.position;
            shadow.transform.Rotate(new Vector3(distance, -1, 0), gSpeed * Time.deltaTime, Space.Self);
        }
        transform.Rotate(normal * (zSpeed * Time.deltaTime), Space.Self);
    }
}
