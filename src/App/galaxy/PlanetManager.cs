using Engine;

namespace Planet;

// The scene's bodies by planet data id, in the order they were built, and the galaxy's time scale.
[AppFramework.Lua.LuaOpen]
public class PlanetManager
{
    public float timeScale = 24;
    private readonly Dictionary<int, Planet_Object> planetObjects = [];

    public void SetTimeScale()
    {
        if (AppFacade.GetInstance().RetrieveProxy<PlanetProxy>() is { } proxy)
            timeScale = proxy.GetPlanetTimeScale();
    }

    // One body per planet: a second one under a registered id is refused and the first stays.
    public bool SetPlanetGO(int dataID, Planet_Object go)
    {
        if (planetObjects.TryAdd(dataID, go)) return true;
        Debug.LogError($"PlanetManager: planet {dataID} already has a body; the second one is refused.");
        return false;
    }

    public Planet_Object? GetPlanetGO(int planetDataID) => planetObjects.GetValueOrDefault(planetDataID);

    public Planet_Object? GetPlanetGOByConfigId(int configId) =>
        planetObjects.Values.FirstOrDefault(body => body.planetConfigId == configId);

    public IReadOnlyCollection<Planet_Object> Bodies => planetObjects.Values;

    public void ShowAllPlanet()
    {
        foreach (var body in planetObjects.Values)
        {
            if (body) body.gameObject.SetActive(true);
            if (body.selfOrbit) body.selfOrbit!.gameObject.SetActive(true);
        }
    }

    public void HideAllPlanets()
    {
        foreach (var body in planetObjects.Values)
        {
            if (body) body.gameObject.SetActive(false);
            if (body.selfOrbit) body.selfOrbit!.gameObject.SetActive(false);
        }
    }
}
