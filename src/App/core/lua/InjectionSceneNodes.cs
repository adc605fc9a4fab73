using Engine;

namespace AppFramework.Lua;

// A name and scene object pair that a scene sets on a LuaBehaviour.
[Serializable]
public class InjectionSceneNodes
{
    public string name = "";
    public GameObject? value;
}
