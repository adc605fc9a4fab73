namespace PlanetMap;

// The occupancy as walkers use it: a free cell to head for, and one step of a walker's footprint.
public interface IAnimalMap : IMapOccupancy
{
    QuadCell? RandomEmptyCell();

    bool CanMoveObjToCell(IAnimalWalker walker, QuadCell cell);

    bool MoveObjToCell(IAnimalWalker walker, QuadCell cell);
}
