using Engine;

namespace PlanetMap;

// On a placed object's scene object: the way back from a ray hit to the object.
public class PlanetObjectComponent : Behaviour
{
    public PlanetObject? PlanetObject;
}
