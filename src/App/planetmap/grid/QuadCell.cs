using Engine;

namespace PlanetMap;

// One terrain cell: the texture slice it shows, its eight neighbour slots and the chunk that draws it.
public class QuadCell : Behaviour
{
    public QuadCoordinates coordinates;
    public int terrainTypeIndex;
    public QuadCell?[] neighbors = new QuadCell?[8];
    public Transform? uiRect;
    public QuadGridChunk? chunk;

    public int TerrainTypeIndex
    {
        get => terrainTypeIndex;
        set
        {
            if (terrainTypeIndex == value) return;
            terrainTypeIndex = value;
            Refresh();
        }
    }

    public QuadCell? GetNeighbor(QuadDirection direction) => neighbors[(int)direction];

    public void SetNeighbor(QuadDirection direction, QuadCell cell)
    {
        neighbors[(int)direction] = cell;
        cell.neighbors[(int)direction.Opposite()] = this;
    }

    public void Refresh() => chunk?.Refresh();

    // The low 8 bits: a slice above 255 loses its high bits.
    public void Save(BinaryWriter writer) => writer.Write((byte)terrainTypeIndex);

    // Straight into the field: the grid marks its chunks once the whole surface is read.
    public void Load(BinaryReader reader) => terrainTypeIndex = reader.ReadByte();
}
