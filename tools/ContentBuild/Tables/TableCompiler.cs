/*
 * Compiles JSON row files into protobuf envelopes. CompileFolder calls Build, which runs the
 * private Compile on each source: TableName.Parse takes the row type and key field from the file
 * name, BuildRows checks and parses the rows, CheckRequired compares them with RequiredRows, and
 * Envelope packs them with a count and a hash. Build goes on after a source fails, then compares
 * ids across tables and throws all errors as one TableBuildException. The output folder is touched
 * only after Build has returned.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Google.Protobuf;

namespace ContentBuild.Tables;

// Turns JSON table sources (one file per table, a JSON array of rows) into table files of the configuration bundle.
public static class TableCompiler
{
    public const string SourceExtension = ".json";
    public const string OutputExtension = ".bytes";
    /// <summary>
    /// Written into the header of each table file, so changing it changes the bytes of every table
    /// and makes CompileFolder rewrite them all.
    /// </summary>
    public const string ExporterVersion = "ContentBuild.Tables 1";

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // Builds every source of the folder into outDir; nothing is written unless every source builds.
    public static IReadOnlyList<string> CompileFolder(string sourceDir, string outDir)
    {
        var built = Build(sourceDir);
        Directory.CreateDirectory(outDir);
        // Drops tables whose source is gone or renamed. Any .bytes file directly in outDir that
        // this build did not make is deleted, so the folder must not hold others.
        foreach (var stale in Directory.GetFiles(outDir, "*" + OutputExtension).Where(f => !built.ContainsKey(Path.GetFileName(f))))
            File.Delete(stale);
        var written = new List<string>();
        foreach (var (fileName, bytes) in built)
        {
            var target = Path.Combine(outDir, fileName);
            // A file with the same bytes is left alone and keeps its write time, but its path is
            // still returned.
            if (!File.Exists(target) || !File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
                File.WriteAllBytes(target, bytes);
            written.Add(target);
        }
        return written;
    }

    // Every table file of the folder's sources, by file name ("Constant_id.bytes"), in ordinal order.
    public static IReadOnlyDictionary<string, byte[]> Build(string sourceDir)
    {
        if (!Directory.Exists(sourceDir))
            throw new TableBuildException($"{sourceDir}: the table source folder does not exist");

        var errors = new List<string>();
        var built = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var tables = new Dictionary<string, string>(StringComparer.Ordinal);
        var keysByTable = new Dictionary<string, (string File, IReadOnlyList<int> Keys)>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(sourceDir, "*" + SourceExtension).Order(StringComparer.Ordinal))
        {
            var fileName = Path.GetFileName(path);
            try
            {
                // Compile throws at the first error within a source, so each failing source adds
                // its first problem and the loop goes on with the next.
                var bytes = Compile(fileName, File.ReadAllText(path), out var name, out var keys);
                // Keyed by the schema's type name, not the file's spelling, because
                // ReadMarkIdCheck looks tables up by that name. TryAdd keeps the keys of the first
                // file when two build the same type.
                keysByTable.TryAdd(name.RowType.Name, (fileName, keys));
                // The loader keeps only one file per row type, so a second one would silently hide the first.
                if (tables.TryGetValue(name.FullName, out var first))
                    errors.Add($"{fileName}: table {name.FullName} is already built from {first}");
                else
                {
                    tables[name.FullName] = fileName;
                    built[name.AssetName + OutputExtension] = bytes;
                }
            }
            catch (TableBuildException e)
            {
                errors.AddRange(e.Errors);
            }
        }
        // Sees only sources that compiled; an id clash with a failed source shows up once that
        // source builds.
        errors.AddRange(ReadMarkIdCheck.Check(keysByTable));
        if (errors.Count > 0)
            throw new TableBuildException(errors);
        return built;
    }

    // Builds one source; sourceFileName ("Constant_id.json") names the table and its key field.
    public static byte[] Compile(string sourceFileName, string json) => Compile(sourceFileName, json, out _, out _);

    /// <summary>
    /// Each failure leaves as a TableBuildException that starts with the file name, the only
    /// exception type Build collects.
    /// </summary>
    private static byte[] Compile(string fileName, string json, out TableName name, out IReadOnlyList<int> keys)
    {
        try
        {
            name = TableName.Parse(Path.GetFileNameWithoutExtension(fileName));
        }
        catch (FormatException e)
        {
            throw new TableBuildException($"{fileName}: {e.Message}");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new TableBuildException($"{fileName}: not valid JSON ({e.Message})");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                throw new TableBuildException($"{fileName}: the file must hold a JSON array of rows");
            var rows = BuildRows(fileName, document.RootElement, name);
            CheckRequired(fileName, name, rows);
            // Keys stay in row order, which decides the order of the messages from
            // ReadMarkIdCheck.
            keys = rows.Select(r => r.Key).ToList();
            return Envelope(rows.Select(r => r.Row));
        }
    }

    /// <summary>
    /// Stops at the first bad row. Rows are numbered from 1 in the messages.
    /// </summary>
    private static List<(int Key, IMessage Row)> BuildRows(string fileName, JsonElement array, TableName name)
    {
        var rows = new List<(int Key, IMessage Row)>();
        var firstRowOfKey = new Dictionary<int, int>();
        var number = 0;
        foreach (var element in array.EnumerateArray())
        {
            number++;
            IMessage row;
            try
            {
                // Must run before the parser, which accepts more than a source may hold, such as
                // null values and lowerCamelCase names, and would not name the field by its full
                // path.
                RowValidator.Validate(element, name.RowType);
                row = JsonParser.Default.Parse(element.GetRawText(), name.RowType);
            }
            catch (Exception e) when (e is FormatException or InvalidProtocolBufferException or InvalidJsonException)
            {
                throw new TableBuildException($"{fileName}: row {number}: {e.Message}");
            }

            // TableName.Parse lets through only int32 and enum key fields, and Convert.ToInt32
            // handles both. A row that leaves its key out gets the field's default, so two such
            // rows count as duplicates.
            var key = Convert.ToInt32(name.KeyField.Accessor.GetValue(row));
            if (!firstRowOfKey.TryAdd(key, number))
                throw new TableBuildException($"{fileName}: row {number}: duplicate key {name.KeyField.Name} {key}, already used by row {firstRowOfKey[key]}");
            rows.Add((key, row));
        }
        return rows;
    }

    private static void CheckRequired(string fileName, TableName name, List<(int Key, IMessage Row)> rows)
    {
        // A table with no entry has no required rows, and may even be empty.
        if (!RequiredRows.ByTable.TryGetValue(name.RowType.Name, out var required))
            return;
        var keys = rows.Select(r => r.Key).ToHashSet();
        // Missing keys are reported together, before the row count and the order are looked at.
        var missing = required.Keys.Where(k => !keys.Contains(k)).ToArray();
        if (missing.Length > 0)
            throw new TableBuildException($"{fileName}: missing required row{(missing.Length > 1 ? "s" : "")} with {name.KeyField.Name} {string.Join(", ", missing)}");
        if (rows.Count < required.MinRows)
            throw new TableBuildException($"{fileName}: the table needs at least {required.MinRows} row{(required.MinRows > 1 ? "s" : "")}");
        // Comparing the whole sequence also refuses extra rows: for Terrain, keys 0, 1, 2, 3 pass,
        // while 0, 1, 3, 2 and 0, 1, 2, 3, 4 both fail.
        if (required.KeysInOrder && !rows.Select(r => r.Key).SequenceEqual(required.Keys))
            throw new TableBuildException($"{fileName}: the rows must be exactly {name.KeyField.Name} {string.Join(", ", required.Keys)}, in that order");
    }

    /// <summary>
    /// Each row is serialized into a data block of its own, in source order. The count is taken
    /// from the blocks, because TableDump refuses a header that counts more rows than the file
    /// holds.
    /// </summary>
    private static byte[] Envelope(IEnumerable<IMessage> rows)
    {
        var envelope = new global::Config.xresloader_datablocks { Header = new global::Config.xresloader_header { XresVer = ExporterVersion } };
        foreach (var row in rows)
            envelope.DataBlock.Add(row.ToByteString());
        envelope.Header.Count = (uint)envelope.DataBlock.Count;
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The hash runs over the row blocks alone, without the header, so it changes with the rows
        // or their order but not with ExporterVersion.
        foreach (var block in envelope.DataBlock)
            sha.AppendData(block.Span);
        envelope.Header.HashCode = Convert.ToHexStringLower(sha.GetHashAndReset());
        return envelope.ToByteArray();
    }
}
