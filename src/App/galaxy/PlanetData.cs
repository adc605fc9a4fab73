using Config;
using Network;

namespace Planet;

// One node of the child's planet tree. Building a node from the server's record registers its
// descendants in the proxy; whoever builds the node registers the node itself.
[AppFramework.Lua.LuaOpen]
public class PlanetData
{
    public planet? planetInfo;
    public int planetDataID;
    public int parentID;
    private readonly Dictionary<int, PlanetData> planetChildren = [];

    public PlanetData() { }

    public PlanetData(PlanetInfo info)
    {
        planetInfo = AppFacade.GetInstance().RetrieveProxy<ConfigProxy>()?.GetConfig<planet>(info.PlanetId);
        planetDataID = info.Id;
        parentID = info.ParentId;
        var proxy = AppFacade.GetInstance().RetrieveProxy<PlanetProxy>();
        foreach (var childInfo in info.Children)
        {
            var child = new PlanetData(childInfo);
            planetChildren.TryAdd(child.planetDataID, child);
            proxy?.SetPlanet(child);
        }
    }

    public List<PlanetData> GetPlanetChildren() => [.. planetChildren.Values];
}
