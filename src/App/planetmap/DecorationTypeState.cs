namespace PlanetMap;

// The pages of a tab's controller "c1".
public enum DecorationTypeState
{
    Normal = 0,
    Select = 1,
}
