namespace PlanetMap;

// The pages of the map screen's root controller "c1".
public enum c1State
{
    Normal = 0,
    Confirm = 1,
    Hint = 2,
}
