/*
 * Turns a built table file back into indented JSON. The overload that takes a path reads the bytes
 * and passes them on with the bare file name; the other finds the row type through
 * TableName.Parse, parses the envelope, checks its header and decodes each data block as that
 * type. A name or bytes that do not decode end in a TableBuildException.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Google.Protobuf;

namespace ContentBuild.Tables;

// Prints a built table file back as JSON rows, in the source format the compiler reads.
public static class TableDump
{
    /// <summary>
    /// Schema field names are kept because RowValidator accepts no others when the text is compiled
    /// again.
    /// </summary>
    private static readonly JsonFormatter Formatter = new(JsonFormatter.Settings.Default.WithPreserveProtoFieldNames(true));
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Dump(string file) => Dump(Path.GetFileName(file), File.ReadAllBytes(file));

    // tableFileName ("Constant_id.bytes") gives the row type, as the app's loader takes it from the asset name.
    public static string Dump(string tableFileName, byte[] bytes)
    {
        TableName name;
        try
        {
            name = TableName.Parse(Path.GetFileNameWithoutExtension(tableFileName));
        }
        catch (FormatException e)
        {
            throw new TableBuildException($"{tableFileName}: {e.Message}");
        }

        global::Config.xresloader_datablocks envelope;
        try
        {
            envelope = global::Config.xresloader_datablocks.Parser.ParseFrom(bytes);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new TableBuildException($"{tableFileName}: not a table file ({e.Message})");
        }
        // An empty file parses as an envelope without a header, so it is caught here and not
        // above.
        if (envelope.Header == null)
            throw new TableBuildException($"{tableFileName}: the table file has no header");
        // Keeps the loop below inside the block list and its cast to int in range. Extra blocks
        // are ignored: a count of 3 with 5 blocks prints 3 rows.
        if (envelope.Header.Count > (uint)envelope.DataBlock.Count)
            throw new TableBuildException($"{tableFileName}: the header counts {envelope.Header.Count} rows but the file holds {envelope.DataBlock.Count} data blocks");

        var rows = new JsonArray();
        for (var index = 0; index < (int)envelope.Header.Count; index++)
        {
            IMessage row;
            try
            {
                row = name.RowType.Parser.ParseFrom(envelope.DataBlock[index]);
            }
            catch (InvalidProtocolBufferException e)
            {
                throw new TableBuildException($"{tableFileName}: row {index + 1}: not a {name.FullName} row ({e.Message})");
            }
            // The formatter returns text, so each row is parsed again to become a node of the
            // array and be indented with it.
            rows.Add(JsonNode.Parse(Formatter.Format(row)));
        }
        return rows.ToJsonString(Indented);
    }
}
