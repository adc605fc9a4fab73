/*
 * Checks that damaged version tables, signatures and configuration tables are read as far as
 * possible or turned down without an exception. The configuration samples come from Built,
 * compiled from the content folder; the version tables are written out in the tests. Most tests
 * hand Fuzzing.Run a predicate that accepts no exception, and throw one themselves when a result
 * breaks a rule, such as a table skipped without a logged error. Readers, dictionaries and error
 * lists are made anew for each case, so that one cannot affect the next.
 */
using Config;
using Google.Protobuf;
using ContentBuild.Tables;
using Xunit.Abstractions;

namespace Fuzz.Tests;

// The version table and the configuration tables come from the content server. A line of a version table
// that names no safe record is left out; a table file that is no table is logged and skipped
// (LoadCSConfig gives false). Neither may throw.
public sealed class TableFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Compiled once and shared by the tests, keyed by file name. They parse or copy these arrays
    /// and do not write to them.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, byte[]> Built = TableCompiler.Build(Path.Combine(Samples.Root, "content", "config"));

    [Fact]
    public void A_damaged_version_table_keeps_the_lines_it_can_read()
    {
        byte[][] samples =
        [
            "manifest:0cc175b9c0f1b6a831c399e269772661:1024:inpkg\nlinux:92eb5ffee6ae2fec3ad71c777531578f:2048\nassets/uiassets/dialog_ab:4a8a08f09d37b73795649038408b5f33:77:inpkg!\n"u8.ToArray(),
            "luascripts:8277e0910d750195b448797616e091ad:31337\nconfig:e1671797c52e15f763380b45e841ec32:4096:inpkg\n"u8.ToArray(),
        ];
        Fuzzing.Run("version table", samples, text: true, bytes =>
        {
            var versions = new Dictionary<string, AssetVersionInfo>();
            VersionTable.LoadVersions(System.Text.Encoding.UTF8.GetString(bytes), versions);
            return versions.Count > 0;
        }, _ => false, output);
    }

    [Fact]
    public void A_damaged_version_table_or_signature_is_never_taken_as_signed()
    {
        // The key is new on each run, so the signature part of the sample differs between runs.
        using var key = System.Security.Cryptography.RSA.Create(2048);
        var pem = key.ExportSubjectPublicKeyInfoPem();
        const string table = "luascripts:8277e0910d750195b448797616e091ad:31337\nconfig:e1671797c52e15f763380b45e841ec32:4096:inpkg\n";
        var signature = Convert.ToBase64String(key.SignData(System.Text.Encoding.UTF8.GetBytes(table),
            System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1));
        // A case is the table, a zero byte and the signature's text.
        var sample = System.Text.Encoding.UTF8.GetBytes(table + "\0" + signature);
        Fuzzing.Run("signed version table", [sample], text: true, bytes =>
        {
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            var zero = text.IndexOf('\0');
            // The first zero byte splits the case and later ones stay in the signature text. With
            // none left, all of it is the table and the signature is empty.
            var (tableText, signatureText) = zero < 0 ? (text, "") : (text[..zero], text[(zero + 1)..]);
            var verified = ContentSignature.Verify(tableText, signatureText, pem);
            // Compares with the table that was signed. A true result with that table intact is
            // allowed, as when the changes left the sample as it was.
            if (verified && tableText != table) throw new InvalidOperationException("a changed table was taken as signed");
            return verified;
        }, _ => false, output);
    }

    [Theory]
    [InlineData("Constant_id.bytes")]
    [InlineData("Course_id.bytes")]
    [InlineData("PlanetObject_id.bytes")]
    public void A_damaged_row_in_a_whole_table_file_becomes_a_table_or_is_skipped(string file)
    {
        // The envelope stays whole, so the damage reaches the row decoder and the key reader.
        var table = xresloader_datablocks.Parser.ParseFrom(Built[file]);
        // Each block is one serialized row, and these rows are what gets damaged.
        var rows = table.DataBlock.Select(b => b.ToByteArray()).ToArray();
        Fuzzing.Run($"table row {file}", rows, text: false, bytes =>
        {
            // A clone for each case, so damage does not pile up in the shared table.
            var damaged = table.Clone();
            // The length picks the row: 23 bytes among 10 rows replace row 3. A row is replaced,
            // not added, so the header's count stays right. The table must have at least one row,
            // or the remainder divides by zero.
            damaged.DataBlock[bytes.Length % damaged.DataBlock.Count] = ByteString.CopyFrom(bytes);
            var errors = new List<string>();
            var read = new ConfigTables(errors.Add).LoadCSConfig(file, damaged.ToByteArray());
            if (!read && errors.Count == 0) throw new InvalidOperationException("a skipped table file was not reported");
            return read;
        }, _ => false, output);
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(uint.MaxValue)]
    public void A_table_file_whose_header_miscounts_its_rows_is_skipped(uint count)
    {
        var table = xresloader_datablocks.Parser.ParseFrom(Built["Constant_id.bytes"]);
        table.Header.Count = count;
        var errors = new List<string>();
        var read = new ConfigTables(errors.Add).LoadCSConfig("Constant_id.bytes", table.ToByteArray());
        // A count of 0 is expected to load without an error; uint.MaxValue, far more than the rows
        // present, must fail with exactly one.
        Assert.Equal(count == 0, read);
        Assert.Equal(count == 0 ? 0 : 1, errors.Count);
    }

    [Theory]
    [InlineData("Constant_id.bytes")]
    [InlineData("Course_id.bytes")]
    [InlineData("Coupon_id.bytes")]
    public void A_damaged_table_file_becomes_a_table_or_is_skipped(string file)
    {
        // Two other tables join as samples, so a case can be a splice of two files or start from a
        // table of another type.
        var samples = new[] { Built[file] }.Concat(Built.Where(t => t.Key != file).Take(2).Select(t => t.Value)).ToArray();
        Fuzzing.Run($"table {file}", samples, text: false, bytes =>
        {
            var errors = new List<string>();
            var read = new ConfigTables(errors.Add).LoadCSConfig(file, bytes);
            if (!read && errors.Count == 0) throw new InvalidOperationException("a skipped table file was not reported");
            return read;
        }, _ => false, output);
    }
}
