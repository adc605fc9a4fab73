using Engine;
using Engine.Gestures;
using PlanetMap;

namespace Planet;

// A star-scene component: a tap that picks an object turns the main camera's orbit camera to it.
[AppFramework.Lua.LuaOpen]
public class ClickPlanet : Behaviour
{
    private MobileSimpleRpgCamera? rpgCamera;
    private TouchGesture? gestures;

    protected override void Start()
    {
        rpgCamera = Camera.main?.GetComponent<MobileSimpleRpgCamera>();
        gestures = FindObjectOfType<TouchGesture>() ?? gameObject.AddComponent<TouchGesture>();
    }

    protected override void Update()
    {
        if (rpgCamera == null || gestures?.current is not { type: GestureType.SimpleTap, pickedObject: { } picked }) return;
        Debug.Log("click object ");
        rpgCamera.target = picked.transform;
    }
}
