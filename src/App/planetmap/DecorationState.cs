namespace PlanetMap;

// The pages of a list item's controller "c1".
public enum DecorationState
{
    Lock = 0,
    Nomal = 1,
    Chosen = 2,
}
