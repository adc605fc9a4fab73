namespace PlanetMap;

// The map screen's tabs and the kinds of catalogue entries.
public enum DecorationType
{
    plant = 0,
    animal = 1,
    building = 2,
    ground = 3,
    none = 4,
    sky = 5,
}
