using Engine;

namespace Planet;

// A body's halo: keeps to the body's position and its own rotation.
[AppFramework.Lua.LuaOpen]
public class Planet_Aureole : Behaviour
{
    private Planet_Object? planet_parent;
    public float angleSpeed;

    public void SetParent(Planet_Object p) => planet_parent = p;

    protected override void Update()
    {
        if (planet_parent) transform.position = planet_parent!.transform.position;
    }
}
