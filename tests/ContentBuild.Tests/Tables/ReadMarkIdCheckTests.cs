/*
 * Checks that a build over the three tables refuses an id used by two of them. Each case writes
 * the tables into its own temporary folder and runs the whole folder build, because a single
 * compiled file cannot show a clash with another.
 */
using ContentBuild.Tables;

namespace ContentBuild.Tests.Tables;

// Goods, skies and terrain types share one list of read marks: their ids must not meet.
public class ReadMarkIdCheckTests
{
    /// <summary>
    /// The terrain table must hold exactly types 0 to 3, so the cases vary the other two and clash
    /// with 2 or 3.
    /// </summary>
    private const string Terrains = """[{"type": 0}, {"type": 1}, {"type": 2}, {"type": 3}]""";

    [Theory]
    [InlineData("""[{"id": 2001}]""", """[{"id": 301}]""", null)]
    [InlineData("""[{"id": 301}]""", """[{"id": 301}]""", "Sky_id.json: id 301 is also an id of PlanetObject_id.json")]
    [InlineData("""[{"id": 2}]""", """[{"id": 301}]""", "Terrain_type.json: id 2 is also an id of PlanetObject_id.json")]
    [InlineData("""[{"id": 2001}]""", """[{"id": 3}]""", "Terrain_type.json: id 3 is also an id of Sky_id.json")]
    public void A_good_a_sky_and_a_terrain_type_never_share_an_id(string goods, string skies, string? error)
    {
        using var folder = new TempFolder();
        folder.Write("PlanetObject_id.json", goods);
        folder.Write("Sky_id.json", skies);
        folder.Write("Terrain_type.json", Terrains);
        if (error is null)
        {
            Assert.Equal(3, TableCompiler.Build(folder.Path).Count);
            return;
        }
        var refused = Assert.Throws<TableBuildException>(() => TableCompiler.Build(folder.Path));
        // The wanted error may stand anywhere in the list, and only its start has to match.
        Assert.Contains(refused.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
    }

    /// <summary>
    /// Build throws on a clash, so getting a result at all is the real check.
    /// </summary>
    [Fact]
    public void The_shipped_tables_keep_their_read_mark_ids_apart() => Assert.NotEmpty(TableCompiler.Build(RepoPaths.ConfigSources));
}
