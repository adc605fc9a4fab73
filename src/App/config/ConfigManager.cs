/*
 * Decodes one table file into generated protobuf rows and serves them as a list or by id.
 * DecodeConfig comes first: it finds a reader for the key field, reads the envelope and parses one
 * row per counted block; until then the table is empty. The first look-up by id runs that reader
 * over the rows to build the dictionary. Readers are static and shared by instances with the same
 * row type and key.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Config;

// The rows of one table file, in file order and by key.
[AppFramework.Lua.LuaOpen]
public sealed class ConfigManager : IConfigManager
{
    private IMessage[] configList = [];
    /// <summary>
    /// Null means not built since the last decode.
    /// </summary>
    private Dictionary<int, IMessage>? configDict;
    private Func<IMessage, int>? keyOf;
    private readonly Type configType;
    private readonly MessageDescriptor descriptor;
    private readonly Action<string> logError;

    public ConfigManager(Type configType) : this(configType, ConfigLog.Error)
    {
    }

    public ConfigManager(Type configType, Action<string> logError) : this(DescriptorOf(configType), logError)
    {
    }

    internal ConfigManager(MessageDescriptor descriptor, Action<string> logError)
    {
        configType = descriptor.ClrType;
        this.logError = logError;
        this.descriptor = descriptor;
    }

    // The key of a row, read through the generated property rather than the boxing field accessor;
    // one reader per row type and key name, found once (a key that names no usable field is refused
    // every time, and nothing is kept for it).
    private static readonly ConcurrentDictionary<(MessageDescriptor Type, string Key), Func<IMessage, int>> KeyReaders = new();

    public void DecodeConfig(byte[] bytes, string key)
    {
        var keyOf = KeyReaders.GetOrAdd((descriptor, key), k => KeyReader(KeyField(k.Type, k.Key)));
        var envelope = TableEnvelope.Read(bytes);
        var header = envelope.Header ?? throw new ConfigFileException("the file has no header");
        // The header's count is only believed once the blocks it promises are really there.
        if (header.Count > (uint)envelope.BlockCount)
            throw new ConfigFileException($"the header counts {header.Count} rows but the file holds {envelope.BlockCount} data blocks");

        // Blocks beyond the header's count are ignored: with a count of 3 and 5 blocks, the last
        // two are never parsed.
        var rows = new IMessage[(int)header.Count];
        for (var index = 0; index < rows.Length; index++)
            rows[index] = ParseRow(envelope.Block(index), index);

        // Assigned only after every row has parsed, so a bad file leaves the earlier table whole.
        // The dictionary is dropped because it would still point to the old rows.
        configList = rows;
        this.keyOf = keyOf;
        configDict = null;
    }

    // Made at the first look-up by id: a table only ever listed, or not read at all, never pays for it.
    // A key that two rows share finds the later row.
    private Dictionary<int, IMessage> ByKey
    {
        get
        {
            if (configDict is { } known) return known;
            var byKey = new Dictionary<int, IMessage>(configList.Length);
            // Before any decode there is no reader, so the dictionary stays empty and no id is
            // found.
            if (keyOf is { } read)
                foreach (var row in configList) byKey[read(row)] = row;
            return configDict = byKey;
        }
    }

    public object? GetConfig(int id)
    {
        if (ByKey.TryGetValue(id, out var row))
            return row;
        logError($"Config id {id} not found in {configType.FullName}!");
        return null;
    }

    /// <summary>
    /// Asks without the error line that GetConfig logs for a missing id; it too builds the
    /// dictionary on first use.
    /// </summary>
    public bool HasConfig(int id) => ByKey.ContainsKey(id);

    /// <summary>
    /// A new array each time, so a caller may reorder it without disturbing the table; the rows
    /// themselves are shared.
    /// </summary>
    public object[] GetAll() => [.. configList];

    /// <summary>
    /// T must fit the table's row type, or the cast throws at the first row; an empty table gives
    /// an empty array for any T.
    /// </summary>
    internal T[] GetAll<T>() where T : class
    {
        var all = new T[configList.Length];
        for (var i = 0; i < all.Length; i++)
            all[i] = (T)configList[i];
        return all;
    }

    public void OnRegister() => throw new NotImplementedException("A table read from a file is never a custom manager.");

    public void OnRemove() => throw new NotImplementedException("A table read from a file is never a custom manager.");

    /// <summary>
    /// The key is matched against the generated C# property name, with case, and not against the
    /// name in the proto file. A repeated field is refused because it gives no single key.
    /// </summary>
    private static FieldDescriptor KeyField(MessageDescriptor descriptor, string key)
    {
        var field = descriptor.Fields.InFieldNumberOrder().FirstOrDefault(f => f.PropertyName == key)
            ?? throw new ConfigFileException($"the key {key} names no field of {descriptor.ClrType.FullName}");
        if (field.IsRepeated || (field.FieldType != FieldType.Int32 && field.FieldType != FieldType.Enum))
            throw new ConfigFileException($"the key field {key} of {descriptor.ClrType.FullName} is neither int32 nor an enum");
        return field;
    }

    private static Func<IMessage, int> KeyReader(FieldDescriptor field)
    {
        // Only an int32 field with a plain int getter takes the fast way. An enum key goes through
        // the accessor below, which boxes the value, and Convert.ToInt32 yields its number.
        if (field.FieldType == FieldType.Int32
            && field.ContainingType.ClrType.GetProperty(field.PropertyName)?.GetMethod is { } getter
            && getter.ReturnType == typeof(int))
        {
            // The row type is known only at run time, so the generic method is closed over it by
            // reflection, once per reader and not per row.
            var make = typeof(ConfigManager).GetMethod(nameof(Int32Reader), BindingFlags.NonPublic | BindingFlags.Static)!;
            return (Func<IMessage, int>)make.MakeGenericMethod(field.ContainingType.ClrType).Invoke(null, [getter])!;
        }
        return row => Convert.ToInt32(field.Accessor.GetValue(row));
    }

    /// <summary>
    /// The delegate takes the row as its only argument, so each read costs a cast and a call,
    /// without boxing the int.
    /// </summary>
    private static Func<IMessage, int> Int32Reader<TRow>(MethodInfo getter) where TRow : IMessage
    {
        var get = getter.CreateDelegate<Func<TRow, int>>();
        return row => get((TRow)row);
    }

    private IMessage ParseRow(ReadOnlySpan<byte> block, int index)
    {
        try
        {
            return descriptor.Parser.ParseFrom(block);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new ConfigFileException($"data block {index} is no valid {configType.FullName} row ({e.Message})", e);
        }
    }

    /// <summary>
    /// Generated message classes carry a static Descriptor property; a type without one is refused
    /// in the constructor, before any bytes are read.
    /// </summary>
    private static MessageDescriptor DescriptorOf(Type configType) =>
        configType.GetProperty("Descriptor", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as MessageDescriptor
            ?? throw new ArgumentException($"{configType.FullName} is no generated message type.", nameof(configType));
}
