/*
 * Tests the square grid on its own, made by adding the component to an empty object, with no map
 * or server around it. Cells are numbered row by row as x + z * 20 and are also grouped into 4 by
 * 4 chunks of 5 by 5 cells; many expected numbers follow from these two orders. Changing a cell's
 * slice only marks its chunk, and the mesh is rebuilt in the next host step, so tests step the
 * host before they look at meshes or rebuild counts. Saving and loading pass one byte per cell in
 * index order.
 */
using Engine;
using PlanetMap;

namespace App.Tests.PlanetMap;

// The square grid as the map builds it: cells, neighbours, chunks, meshes and the surface bytes.
public sealed class QuadGridTests : IDisposable
{
    private readonly AppWorld world = new();
    private readonly HeadlessHost host = new(new HostOptions { ConsoleLog = false });
    private readonly QuadGrid grid;

    /// <summary>
    /// Cells can be read right after AddComponent, without a host step; only the meshes need one.
    /// </summary>
    public QuadGridTests() => grid = new GameObject("Quad Grid").AddComponent<QuadGrid>();

    public void Dispose()
    {
        // Taken down in the reverse order of creation: the host first, then the world it was
        // started in.
        host.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Cells are 10 wide and the quotient is rounded down, not towards zero: -0.1 gives -1 and so
    /// lies outside, while 199.9 gives 19. The far edge at 200 already counts as 20, one past the
    /// last cell.
    /// </summary>
    [Theory]
    [InlineData(200f, 200f, 20, 20, false)]
    [InlineData(-0.1f, 55f, -1, 5, false)]
    [InlineData(199.9f, 0f, 19, 0, true)]
    [InlineData(0f, 0f, 0, 0, true)]
    [InlineData(105f, 95f, 10, 9, true)]
    public void A_world_position_finds_its_cell_or_none_outside_the_grid(float x, float z, int cx, int cz, bool inside)
    {
        var coordinates = QuadCoordinates.FromPosition(new Vector3(x, 0f, z));
        Assert.Equal((cx, cz), (coordinates.X, coordinates.Z));
        var cell = grid.GetCell(new Vector3(x, 0f, z));
        Assert.Equal(inside, cell is not null);
        if (cell is not null) Assert.Equal((cx, cz), (cell.coordinates.X, cell.coordinates.Z));
    }

    /// <summary>
    /// Each axis must be checked before an index is formed. (-1, 3) would otherwise give 3 * 20 - 1
    /// = 59, a valid index that belongs to cell (19, 2), and (20, 0) would give 20, which is cell
    /// (0, 1).
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(20, 0)]
    [InlineData(0, 20)]
    [InlineData(3, -1)]
    public void Coordinates_outside_the_grid_give_no_cell(int x, int z) => Assert.Null(grid.GetCell(new QuadCoordinates(x, z)));

    [Theory]
    [InlineData(-1)]
    [InlineData(400)]
    public void An_index_outside_the_grid_gives_no_cell(int index) => Assert.Null(grid.GetCell(index));

    [Fact]
    public void The_default_grid_has_400_cells_in_16_chunks_centred_at_100_100()
    {
        Assert.Equal((20, 20), (grid.CellCountX, grid.CellCountZ));
        Assert.Equal(400, grid.cells.Length);
        Assert.Equal(16, grid.chunks.Length);
        // A cell's position is its centre: 10 * 10 + 5 = 105 and 9 * 10 + 5 = 95. The grid spans 0
        // to 200 on both axes.
        Assert.Equal(new Vector3(105f, 0f, 95f), grid.GetCell(new QuadCoordinates(10, 9))!.transform.position);
        Assert.Equal("(3, 7)", new QuadCoordinates(3, 7).ToString());
        Assert.Equal("3\n7", new QuadCoordinates(3, 7).ToStringOnSeparateLines());
    }

    /// <summary>
    /// Chunk column 7 / 5 = 1 and row 12 / 5 = 2 give chunk 1 + 2 * 4 = 9. Within it, column 7 % 5
    /// = 2 and row 12 % 5 = 2 give slot 2 + 2 * 5 = 12.
    /// </summary>
    [Fact]
    public void Cell_7_12_lies_in_chunk_9_at_slot_12()
    {
        var cell = grid.GetCell(new QuadCoordinates(7, 12))!;
        Assert.Same(grid.chunks[9], cell.chunk);
        Assert.Same(cell, grid.chunks[9].cells[12]);
        Assert.Equal(7 + 12 * 20, grid.GetCellIndex(cell));
    }

    /// <summary>
    /// A corner has 3 neighbours, an edge cell 5 and an inner cell 8. The names are joined in the
    /// order of the enum, so the expected text must keep that order.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "N NE E")]
    [InlineData(19, 19, "S SW W")]
    [InlineData(5, 0, "N NE E W NW")]
    [InlineData(5, 5, "N NE E SE S SW W NW")]
    public void Each_cell_holds_every_existing_neighbour_and_no_other(int x, int z, string expected)
    {
        var cell = grid.GetCell(new QuadCoordinates(x, z))!;
        var present = Enum.GetValues<QuadDirection>().Where(d => cell.GetNeighbor(d) is not null).Select(d => d.ToString());
        Assert.Equal(expected, string.Join(' ', present));
        foreach (var d in Enum.GetValues<QuadDirection>())
            if (cell.GetNeighbor(d) is { } other)
            {
                // Links must hold both ways: whoever is my neighbour to the north has me to the
                // south.
                Assert.Same(cell, other.GetNeighbor(d.Opposite()));
                var (dx, dz) = Step(d);
                Assert.Equal((x + dx, z + dz), (other.coordinates.X, other.coordinates.Z));
            }
    }

    /// <summary>
    /// The opposite lies four places on in the circle of eight, wrapping at the end: NW is at 7,
    /// and 7 + 4 - 8 = 3 is SE.
    /// </summary>
    [Fact]
    public void Opposite_directions_pair_up() =>
        Assert.Equal([QuadDirection.S, QuadDirection.SW, QuadDirection.W, QuadDirection.NW, QuadDirection.N, QuadDirection.NE, QuadDirection.E, QuadDirection.SE],
            Enum.GetValues<QuadDirection>().Select(d => d.Opposite()));

    /// <summary>
    /// 25 cells with two triangles of three vertices each make 150. No vertex is shared, so the
    /// triangle list simply counts from 0 to 149 and each cell can carry its own slice.
    /// </summary>
    [Fact]
    public void A_chunk_mesh_has_150_unshared_upward_vertices_carrying_each_cell_slice()
    {
        grid.GetCell(new QuadCoordinates(1, 0))!.TerrainTypeIndex = 6;
        host.Step();
        var mesh = grid.chunks[0].quadMesh!.quadMesh;
        Assert.Equal("Quad Mesh", mesh.name);
        Assert.Equal(150, mesh.vertexCount);
        Assert.Equal(Enumerable.Range(0, 150), mesh.triangles);
        Assert.All(mesh.normals, n => Assert.True(n.y > 0.99f));
        Assert.Equal([new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f)], mesh.vertices.Take(3));
        // Cell (1, 0) is the second of its chunk, so its slice is in vertices 6 to 11, while the
        // first six still hold 0.
        Assert.Equal(Enumerable.Repeat(6f, 6), mesh.uv2.Skip(6).Take(6).Select(v => v.x));
        Assert.Equal(Enumerable.Repeat(0f, 6), mesh.uv2.Take(6).Select(v => v.x));
        var collider = grid.chunks[0].quadMesh!.boxCollider;
        // The chunk is 5 * 10 = 50 wide, so its flat collider is centred at 25.
        Assert.Equal(new Vector3(25f, 0f, 25f), collider.center);
        Assert.Equal(new Vector3(50f, 0.1f, 50f), collider.size);
    }

    [Fact]
    public void Writing_the_current_slice_marks_nothing_and_two_changes_in_one_chunk_rebuild_it_once()
    {
        // The first step works off the rebuild from the creation of the grid; without it, that one
        // would be counted below.
        host.Step();
        var before = grid.chunks.Select(c => c.Rebuilds).ToArray();
        grid.GetCell(new QuadCoordinates(0, 0))!.TerrainTypeIndex = 0;
        host.Step();
        Assert.Equal(before, grid.chunks.Select(c => c.Rebuilds));

        // (0, 0) and (4, 4) are opposite corners of chunk 0, which is rebuilt once for both. (5,
        // 0) is the first cell of chunk 1.
        grid.GetCell(new QuadCoordinates(0, 0))!.TerrainTypeIndex = 2;
        grid.GetCell(new QuadCoordinates(4, 4))!.TerrainTypeIndex = 3;
        grid.GetCell(new QuadCoordinates(5, 0))!.TerrainTypeIndex = 1;
        host.Step();
        Assert.Equal(before[0] + 1, grid.chunks[0].Rebuilds);
        Assert.Equal(before[1] + 1, grid.chunks[1].Rebuilds);
        Assert.Equal(before.Skip(2), grid.chunks.Skip(2).Select(c => c.Rebuilds));
        host.Step();
        Assert.Equal(before[0] + 1, grid.chunks[0].Rebuilds);
    }

    [Fact]
    public void A_fresh_grid_saves_400_zero_bytes_and_any_400_bytes_load_and_save_unchanged()
    {
        Assert.Equal(new byte[400], Save());
        // The values wrap at 256, so the bytes differ from cell to cell and a swapped order would
        // show. Index 20 is cell (0, 1), the start of the second row.
        var bytes = Enumerable.Range(0, 400).Select(i => (byte)(i * 7 % 256)).ToArray();
        Load(bytes);
        Assert.Equal(bytes, Save());
        Assert.Equal(7, grid.GetCell(new QuadCoordinates(1, 0))!.TerrainTypeIndex);
        Assert.Equal(20 * 7 % 256, grid.GetCell(new QuadCoordinates(0, 1))!.TerrainTypeIndex);
    }

    [Fact]
    public void Loading_401_bytes_sets_all_cells_and_leaves_the_last_byte_unread()
    {
        var bytes = Enumerable.Repeat((byte)5, 400).Append((byte)9).ToArray();
        using var reader = new BinaryReader(new MemoryStream(bytes));
        grid.Load(reader);
        Assert.Equal(400, reader.BaseStream.Position);
        Assert.All(grid.cells, c => Assert.Equal(5, c.TerrainTypeIndex));
    }

    /// <summary>
    /// Reading fails at the last cell. The 399 cells before it keep their new slices, but chunks
    /// are marked only after a full read, so no mesh is rebuilt.
    /// </summary>
    [Fact]
    public void Loading_399_bytes_fails_at_the_end_and_marks_no_chunk()
    {
        host.Step();
        var before = grid.chunks.Select(c => c.Rebuilds).ToArray();
        using var reader = new BinaryReader(new MemoryStream(Enumerable.Repeat((byte)2, 399).ToArray()));
        Assert.Throws<EndOfStreamException>(() => grid.Load(reader));
        Assert.Equal(2, grid.cells[398].TerrainTypeIndex);
        Assert.Equal(0, grid.cells[399].TerrainTypeIndex);
        host.Step();
        Assert.Equal(before, grid.chunks.Select(c => c.Rebuilds));
    }

    /// <summary>
    /// One byte is written per cell: 300 - 256 = 44.
    /// </summary>
    [Fact]
    public void A_slice_above_255_saves_its_low_8_bits()
    {
        grid.cells[0].TerrainTypeIndex = 300;
        Assert.Equal(44, Save()[0]);
    }

    [Fact]
    public void A_moved_grid_maps_world_positions_into_its_own_space()
    {
        grid.transform.position = new Vector3(-100f, 0f, 50f);
        // Relative to the grid's origin this is (1, 1), inside the first cell. The x of 101 below
        // becomes 201, just past the far edge.
        Assert.Equal((0, 0), Coordinates(grid.GetCell(new Vector3(-99f, 0f, 51f))));
        Assert.Null(grid.GetCell(new Vector3(101f, 0f, 51f)));
    }

    private static (int, int) Coordinates(QuadCell? cell) => (cell!.coordinates.X, cell.coordinates.Z);

    private byte[] Save()
    {
        using var buffer = new MemoryStream();
        // The writer is closed before the bytes are taken, so everything is flushed; ToArray still
        // works on the closed stream.
        using (var writer = new BinaryWriter(buffer)) grid.Save(writer);
        return buffer.ToArray();
    }

    private void Load(byte[] bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes));
        grid.Load(reader);
    }

    /// <summary>
    /// Offsets in cells, with z growing to the north. The last arm stands for NW.
    /// </summary>
    private static (int, int) Step(QuadDirection d) => d switch
    {
        QuadDirection.N => (0, 1),
        QuadDirection.NE => (1, 1),
        QuadDirection.E => (1, 0),
        QuadDirection.SE => (1, -1),
        QuadDirection.S => (0, -1),
        QuadDirection.SW => (-1, -1),
        QuadDirection.W => (-1, 0),
        _ => (-1, 1),
    };
}
