using Engine;

namespace PlanetMap;

// An animal on the map as its walking behaviour sees it: its footprint, where it stands and its row.
public interface IAnimalWalker
{
    Config.PlanetObject? Config { get; }

    QuadCell? GetCell();

    QuadCell?[] GetCells();

    QuadCell?[] GetCells(QuadCell cell);

    void SetCell(QuadCell? cell, bool updatePosition);

    Vector3 GetTargetPosition();

    void LookAtTarget();

    Vector3 CurrentPosition { get; set; }
}
