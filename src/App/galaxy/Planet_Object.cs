using Engine;

namespace Planet;

// A planet's body: spins about its own vertical axis at the galaxy's pace once its registry is set.
[AppFramework.Lua.LuaOpen]
public class Planet_Object : Behaviour
{
    public PlanetManager? manager;
    public Planet_Orbit? selfOrbit;
    public int planetId;
    public int planetConfigId;
    public float angleSpeed = 10;
    public float onBeTargetDistance;
    public float onBeTargetMinDistance;
    public float onBeTargetMaxDistance;

    public void InitPlanet(PlanetManager m) => manager = m;

    protected override void Update()
    {
        if (manager is null) return;
        transform.Rotate(0, -(angleSpeed * Time.deltaTime * manager.timeScale), 0);
    }
}
