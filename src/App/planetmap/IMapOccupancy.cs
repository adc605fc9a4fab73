namespace PlanetMap;

// What the path finder needs of the map: its cells and which of them are free.
public interface IMapOccupancy
{
    QuadGrid? MapGrid { get; }

    bool IsPointEmpty(int x, int z);
}
