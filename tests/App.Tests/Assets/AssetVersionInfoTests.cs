/*
 * Fixes the text form of bundle version records, name:md5:length with an optional flag field, for
 * single lines and for whole tables. Parsing and writing are checked separately, because not every
 * record survives the round trip. The table tests go through VersionTable, and the last one writes
 * real files in a temporary folder that it deletes.
 */
namespace App.Tests.Assets;

public sealed class AssetVersionInfoTests
{
    /// <summary>
    /// A fourth field that starts with inpkg sets InPkg whatever follows. The mark sets Restart
    /// only as the sixth and last character: abcde! sets it alone, while inpkg!! does not. A line
    /// without a colon, or with a length that is not a number, leaves Name empty.
    /// </summary>
    [Theory]
    [InlineData("a:0123", "a", "0123", 0L, false, false)]
    [InlineData("a:0123:42", "a", "0123", 42L, false, false)]
    [InlineData("a:0123:42:inpkg", "a", "0123", 42L, true, false)]
    [InlineData("a:0123:42:inpkg!", "a", "0123", 42L, true, true)]
    [InlineData("a:0123:42:inpkgx", "a", "0123", 42L, true, false)]
    [InlineData("a:0123:42:abcde!", "a", "0123", 42L, false, true)]
    [InlineData("a:0123:42:inpkg!!", "a", "0123", 42L, true, false)]
    [InlineData("a:0123:42:inpkg:more", "a", "0123", 42L, true, false)]
    [InlineData("assets/luascripts:ff:7", "assets/luascripts", "ff", 7L, false, false)]
    [InlineData("lonely", "", "", 0L, false, false)]
    [InlineData("a:0123:many", "", "0123", 0L, false, false)]
    public void Lines_parse_field_by_field(string line, string name, string md5, long length, bool inPkg, bool restart)
    {
        var info = new AssetVersionInfo();
        info.ParseString(line);
        Assert.Equal((name, md5, length, inPkg, restart), (info.Name, info.Md5, info.Length, info.InPkg, info.Restart));
    }

    /// <summary>
    /// Restart is written only together with InPkg, so the last row loses it.
    /// </summary>
    [Theory]
    [InlineData(false, false, "a:ff:9")]
    [InlineData(true, false, "a:ff:9:inpkg")]
    [InlineData(true, true, "a:ff:9:inpkg!")]
    [InlineData(false, true, "a:ff:9")]
    public void Records_write_back_in_the_same_form(bool inPkg, bool restart, string expected) =>
        Assert.Equal(expected, new AssetVersionInfo { Name = "a", Md5 = "ff", Length = 9, InPkg = inPkg, Restart = restart }.ToString());

    [Fact]
    public void Tables_read_every_line_ending_and_the_later_line_wins()
    {
        var table = new Dictionary<string, AssetVersionInfo> { ["old"] = new() };
        VersionTable.LoadVersions("a:1:1\r\nb:2:2\rc:3:3\na:4:4:inpkg\n\nbroken\n", table);
        // Loading clears the old entry first and skips the blank line and the one without fields.
        // The second record for a replaces the first but keeps its place in the order.
        Assert.Equal(["a", "b", "c"], table.Keys);
        Assert.Equal("4", table["a"].Md5);
        Assert.True(table["a"].InPkg);
        Assert.Equal("a:4:4:inpkg\nb:2:2\nc:3:3\n", VersionTable.ToText(table.Values));
    }

    /// <summary>
    /// The bad line stands between two good ones, so the test also shows that refusing it does not
    /// stop the reading. A single slash inside a name is allowed.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("a\\b")]
    [InlineData("a//b")]
    [InlineData(".")]
    public void Hostile_names_never_enter_a_table(string name)
    {
        var table = new Dictionary<string, AssetVersionInfo>();
        VersionTable.LoadVersions($"good:1:1\n{name}:2:2:inpkg\nassets/luascripts:3:3\n", table);
        Assert.Equal(["good", "assets/luascripts"], table.Keys);
    }

    [Fact]
    public void A_table_is_replaced_through_a_temp_file()
    {
        var folder = Directory.CreateTempSubdirectory("versions-").FullName;
        try
        {
            var path = Path.Combine(folder, "sub", "versions.txt");
            // The first write also has to create the missing sub folder; the second replaces an
            // existing file.
            VersionTable.WriteAtomically(path, "a:1:1\n");
            VersionTable.WriteAtomically(path, "b:2:2\n");
            Assert.Equal("b:2:2\n", File.ReadAllText(path));
            // Only the table is left, so no temp file stays behind.
            Assert.Equal(["versions.txt"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
