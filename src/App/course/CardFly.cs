using AppFramework.Lua;
using Engine;

// Not namespace Course: a namespace of that name would hide the table row Config.Course wherever Config is imported.
namespace CourseBehaviours;

// Flies cards over a course scene: the script does the flying with these values.
[LuaOpen]
public class CardFly : Behaviour
{
    public const string ScriptPath = "Course/LuaMono/LuaCardFly";
    public const string DefaultEffect = "Assets/Course/CommonAssets/effect/Perfabs/Card_trail.tessel";

    public int CardNum = 5;
    public string ImageURL = "ui://qi7hhj9twa4k3";
    public string EffectURl = DefaultEffect;
    public bool AlwaysShow;

    protected override void Start() =>
        LuaBehaviour.AddLuaComponent(gameObject, ScriptPath, new Dictionary<string, object?>
        {
            ["CardNum"] = CardNum,
            ["ImageURL"] = ImageURL,
            ["EffectURl"] = EffectURl,
            ["AlwaysShow"] = AlwaysShow,
        });
}
