namespace AppFramework.Lua;

// A name and text pair that a scene sets on a LuaBehaviour.
[Serializable]
public class InjectionStrings
{
    public string name = "";
    public string value = "";
}
