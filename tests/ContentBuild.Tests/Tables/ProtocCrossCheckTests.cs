/*
 * Checks the table compiler's output with a second reader, protoc, so that an error shared by our
 * own writer and parser would still show. The shipped tables are compiled once into Sample; Header
 * and Block cut one message out of a file's envelope through Field, and Protoc.Decode turns it
 * into text to search.
 */
using ContentBuild.Tables;
using TestSupport;

namespace ContentBuild.Tests.Tables;

// The compiler's table files, read by the protobuf compiler from the schema source alone.
public class ProtocCrossCheckTests
{
    private static readonly IReadOnlyDictionary<string, byte[]> Sample = TableCompiler.Build(RepoPaths.ConfigSources);

    [Fact]
    public void The_envelope_header_counts_the_rows()
    {
        var text = Protoc.Decode("pb_header_v3.proto", "config.xresloader_header", Header(Sample["Terrain_type.bytes"]));

        Assert.Contains($"xres_ver: \"{TableCompiler.ExporterVersion}\"", text);
        Assert.Contains("count: 4", text);
    }

    /// <summary>
    /// Rows count from 0, and each | in the expected text stands for a line break. Protoc prints
    /// non-ASCII bytes as octal escapes, so \345 is the byte E5.
    /// </summary>
    [Theory]
    [InlineData("Terrain_type.bytes", 1, "config.Terrain", "type: TerrainType_SAND|icon: \"ui://PlanetMap/terrain_sand\"")]
    [InlineData("Terrain_type.bytes", 1, "config.Terrain", "texture_arr: 3|texture_arr: 4|texture_arr: 5")]
    [InlineData("planet_id.bytes", 3, "config.planet", "id: 111203|name: \"\\345\\234\\260\\347\\220\\203\"|category: PlanetCategory_PLANET")]
    [InlineData("PlanetObject_id.bytes", 2, "config.PlanetObject", "idle_time_range {|  min: 3|  max: 6|}")]
    [InlineData("Constant_id.bytes", 0, "config.Constant", "id: 1005|name: \"galaxy_time_scale\"|int_value: 24")]
    public void A_row_block_decodes_to_its_fields(string file, int row, string type, string expected)
    {
        var text = Protoc.Decode("config.proto", type, Block(Sample[file], row));

        Assert.Contains(expected.Replace('|', '\n'), text);
    }

    // The envelope is tag 0A with the header, then tag 12 with each row; all lengths here fit one byte or two.
    private static byte[] Header(byte[] file) => Field(file, 0).ToArray();

    /// <summary>
    /// Field 0 is the header, so row 0 is field 1.
    /// </summary>
    private static byte[] Block(byte[] file, int row) => Field(file, row + 1).ToArray();

    /// <summary>
    /// Steps over whole fields until it reaches the index, which must exist. In 0A 02 18 04 12 00,
    /// index 0 gives 18 04 and index 1 gives an empty row.
    /// </summary>
    private static ReadOnlySpan<byte> Field(ReadOnlySpan<byte> file, int index)
    {
        var position = 0;
        for (var i = 0; ; i++)
        {
            position++; // tag
            var length = 0;
            var shift = 0;
            byte b;
            do
            {
                b = file[position++];
                // Lengths are varints, lowest seven bits first: AC 02 is 44 + (2 << 7) = 300.
                length |= (b & 0x7F) << shift;
                shift += 7;
            }
            while ((b & 0x80) != 0);
            if (i == index)
                return file.Slice(position, length);
            position += length;
        }
    }
}
