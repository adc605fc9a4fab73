using Config;
using Engine;

namespace Planet;

// How a planet row becomes scene objects: a root body at the origin, or an orbit object at its
// parent body carrying the body on its ring. The body builder and planet creation share it.
public static class PlanetBodies
{
    public const float ColliderRadius = 6;

    public static string BodyName(int id, int configId) => "PlanetGO_" + id + "_" + configId;

    public static string OrbitName(int id, int configId) => "orbit_" + id + "_" + configId;

    // Galaxy speeds are ten-thousandths of a degree per galaxy hour; the bodies turn in degrees per galaxy second.
    public static float DegreesPerGalaxySecond(int speed) => speed / 10000f / 3600f;

    public static GameObject? Instantiate(ObjectTemplate? template) => template?.Instantiate();

    public static Planet_Object BuildRoot(GameObject instance, int id, planet row, PlanetManager manager)
    {
        instance.name = BodyName(id, row.Id);
        instance.transform.position = Vector3.zero;
        Shape(instance, row);
        instance.transform.localEulerAngles = new Vector3(0, 0, row.RotationAngle);
        var body = AddBody(instance, id, row);
        body.InitPlanet(manager);
        return body;
    }

    public static Planet_Object BuildSatellite(GameObject instance, int id, planet row, PlanetManager manager, Planet_Object parent, int startDegrees)
    {
        var orbitObject = new GameObject(OrbitName(id, row.Id));
        orbitObject.transform.position = parent.transform.position;
        var orbit = orbitObject.AddComponent<Planet_Orbit>();
        orbit.xRadius = orbit.yRadius = row.RevolutionDistance;
        orbit.zAngle = row.OrbitAngle;
        orbit.angleSpeed = DegreesPerGalaxySecond(row.RevolutionSpeed);
        orbit.Init_Planet_Orbit(manager, parent);

        instance.name = BodyName(id, row.Id);
        Shape(instance, row);
        instance.transform.SetParent(orbitObject.transform, true);
        instance.transform.localEulerAngles = new Vector3(0, 0, row.RotationAngle);
        var radians = startDegrees * Mathf.Deg2Rad;
        float r = row.RevolutionDistance;
        instance.transform.localPosition = new Vector3(MathF.Cos(radians) * r, 0, MathF.Sin(radians) * r);
        var body = AddBody(instance, id, row);
        body.selfOrbit = orbit;
        body.InitPlanet(manager);
        return body;
    }

    // The halo follows the body from beside it, not as its child, so it keeps its own rotation.
    public static void AttachHalo(GameObject halo, Planet_Object body)
    {
        halo.transform.localScale = body.transform.localScale;
        halo.transform.rotation = body.transform.rotation;
        halo.transform.position = body.transform.position;
        halo.AddComponent<Planet_Aureole>().SetParent(body);
    }

    private static void Shape(GameObject instance, planet row)
    {
        instance.transform.localScale = Vector3.one * row.ShowRadius;
        var collider = instance.GetComponent<SphereCollider>() ?? instance.AddComponent<SphereCollider>();
        collider.isTrigger = true;
        collider.radius = ColliderRadius;
    }

    private static Planet_Object AddBody(GameObject instance, int id, planet row)
    {
        var body = instance.AddComponent<Planet_Object>();
        body.planetId = id;
        body.planetConfigId = row.Id;
        body.onBeTargetDistance = row.TargetDistance;
        body.onBeTargetMinDistance = row.TargetMinDistance;
        body.onBeTargetMaxDistance = row.TargetMaxDistance;
        body.angleSpeed = DegreesPerGalaxySecond(row.RotationSpeed);
        return body;
    }
}
