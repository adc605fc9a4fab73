namespace PlanetMap;

// The verdict on a placement.
public enum PlanetOperationType
{
    succeed = 0,
    notEmpty = 1,
    fingerOut = 2,
    others = 3,
}
