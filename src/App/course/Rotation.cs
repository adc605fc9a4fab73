using AppFramework.Lua;
using Engine;

// Turns its object about its own z axis by Speed degrees every frame.
[LuaOpen]
public class Rotation : Behaviour
{
    public float Speed;

    protected override void Update() => transform.Rotate(0, 0, Speed, Space.Self);
}
