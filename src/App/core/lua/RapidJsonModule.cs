/*
 * Converts Lua values to JSON text and back by recursing over the Lua stack. Encode passes its
 * argument to Write, which hands tables to WriteTable; Decode parses the text and rebuilds it with
 * Push. Two metatables, registered by Open and attached by Mark or Push, record whether a table is
 * an array or an object, since Lua itself makes no such distinction. JSON null is a light userdata
 * with a zero pointer, so it can be stored in a table where nil would remove the key.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace AppFramework.Lua;

// The scripts' "rapidjson" module: rapidjson.encode(value [, {pretty=, sort_keys=}]) -> text,
// rapidjson.decode(text) -> value, rapidjson.null, rapidjson.array(t) / rapidjson.object(t) to
// mark a table's JSON kind. Text is UTF-8 both ways and written unescaped, Chinese intact.
[NoHotfix]
internal sealed class RapidJsonModule
{
    const string ArrayMeta = "rapidjson.array";
    const string ObjectMeta = "rapidjson.object";
    /// <summary>
    /// Applies both ways: 128 nested tables or JSON levels are accepted, the 129th throws.
    /// </summary>
    const int MaxDepth = 128;

    static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    static readonly JsonWriterOptions Pretty = Compact with { Indented = true };

    readonly LuaNativeModule module = new LuaNativeModule()
        .Add("encode", Encode)
        .Add("decode", Decode)
        .Add("array", state => Mark(state, ArrayMeta))
        .Add("object", state => Mark(state, ObjectMeta));

    public int Open(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        foreach (var (name, kind) in new[] { (ArrayMeta, "array"), (ObjectMeta, "object") })
        {
            // Registers the metatables under the names that Mark and Push look up later, so Open
            // has to run before either.
            state.NewMetaTable(name);
            state.PushString(kind);
            state.SetField(-2, "__jsontype");
            state.Pop(1);
        }
        module.Open(pointer);
        state.PushLightUserData(IntPtr.Zero);
        state.SetField(-2, "null");
        return 1;
    }

    static int Mark(LuaState state, string meta)
    {
        // Without an argument a new table is marked, so rapidjson.array() gives a value that
        // encodes as [] where a plain {} encodes as an object.
        if (state.Type(1) is LuaType.None or LuaType.Nil)
        {
            state.SetTop(0);
            state.NewTable();
        }
        else if (state.Type(1) != LuaType.Table)
        {
            throw new ArgumentException("rapidjson: a table is expected");
        }
        state.SetTop(1);
        state.GetMetaTable(meta);
        // Marks the caller's own table, not a copy, and replaces a metatable it already had.
        state.SetMetaTable(1);
        return 1;
    }

    static int Encode(LuaState state)
    {
        var pretty = OptionSet(state, "pretty");
        var sortKeys = OptionSet(state, "sort_keys");
        using var buffer = new MemoryStream();
        // The writer is disposed at the end of this statement, which flushes it; reading the
        // buffer earlier could miss output.
        using (var writer = new Utf8JsonWriter(buffer, pretty ? Pretty : Compact))
            Write(state, 1, writer, sortKeys, 0);
        state.SetTop(0);
        state.PushBuffer(buffer.ToArray());
        return 1;
    }

    static bool OptionSet(LuaState state, string name)
    {
        if (state.Type(2) != LuaType.Table)
            return false;
        state.GetField(2, name);
        // Follows Lua truth: nil and false are off, while 0 or an empty table counts as on.
        var set = state.ToBoolean(-1);
        state.Pop(1);
        return set;
    }

    static void Write(LuaState state, int index, Utf8JsonWriter writer, bool sortKeys, int depth)
    {
        LuaNativeModule.EnsureStack(state);
        index = state.AbsIndex(index);
        switch (state.Type(index))
        {
            case LuaType.None or LuaType.Nil:
                writer.WriteNullValue();
                break;
            // A light userdata with another pointer falls through to the default case and is
            // refused.
            case LuaType.LightUserData when state.ToUserData(index) == IntPtr.Zero:
                writer.WriteNullValue();
                break;
            case LuaType.Boolean:
                writer.WriteBooleanValue(state.ToBoolean(index));
                break;
            // Lua integers go out as 64-bit values, so 9007199254740993 keeps its last digit,
            // which a double would lose.
            case LuaType.Number when state.IsInteger(index):
                writer.WriteNumberValue(state.ToInteger(index));
                break;
            case LuaType.Number:
                var number = state.ToNumber(index);
                if (!double.IsFinite(number))
                    throw new ArgumentException("rapidjson.encode: NaN and infinity have no JSON form");
                writer.WriteNumberValue(number);
                break;
            case LuaType.String:
                writer.WriteStringValue(Encoding.UTF8.GetString(state.ToBuffer(index, false)));
                break;
            case LuaType.Table:
                if (depth >= MaxDepth)
                    throw new ArgumentException("rapidjson.encode: nested too deep (a table that contains itself?)");
                WriteTable(state, index, writer, sortKeys, depth + 1);
                break;
            default:
                throw new ArgumentException($"rapidjson.encode: a {state.TypeName(state.Type(index))} has no JSON form");
        }
    }

    static void WriteTable(LuaState state, int index, Utf8JsonWriter writer, bool sortKeys, int depth)
    {
        var kind = JsonKind(state, index);
        var length = (long)state.RawLen(index);
        // Without a mark, a table is an array when its length equals its number of keys: {10, 20}
        // has 2 and 2, while {10, 20, x=1} has 2 and 3 and becomes an object with keys "1", "2"
        // and "x". An empty table is an object. A table marked as an array writes just 1 to its
        // length and drops other keys.
        if (kind == "array" || (kind is null && length > 0 && CountKeys(state, index) == length))
        {
            writer.WriteStartArray();
            for (var i = 1L; i <= length; i++)
            {
                state.RawGetInteger(index, i);
                Write(state, -1, writer, sortKeys, depth);
                state.Pop(1);
            }
            writer.WriteEndArray();
            return;
        }

        // Collecting the keys first allows sorting and keeps the recursive writes out of the Next
        // loop. The raw bytes are kept beside the text so that the later lookup uses the exact Lua
        // key.
        var keys = new List<(string Name, byte[]? Key, long? IntKey)>();
        state.PushNil();
        while (state.Next(index))
        {
            // Removes the value so the key is on top, both for the switch below and for the
            // following Next call.
            state.Pop(1);
            keys.Add(state.Type(-1) switch
            {
                LuaType.String => (Encoding.UTF8.GetString(state.ToBuffer(-1, false)), state.ToBuffer(-1, false), null),
                LuaType.Number when state.IsInteger(-1) => (state.ToInteger(-1).ToString(), null, state.ToInteger(-1)),
                _ => throw new ArgumentException("rapidjson.encode: object keys must be strings or integers"),
            });
        }
        // Ordinal order compares text, so key 10 comes before key 9. Unsorted output follows Lua's
        // unspecified table order.
        if (sortKeys)
            keys.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        writer.WriteStartObject();
        foreach (var (name, key, intKey) in keys)
        {
            writer.WritePropertyName(name);
            if (key is not null)
                state.PushBuffer(key);
            else
                state.PushInteger(intKey!.Value);
            // Replaces the pushed key with its value and bypasses __index, so what is written
            // comes from the table itself.
            state.RawGet(index);
            Write(state, -1, writer, sortKeys, depth);
            state.Pop(1);
        }
        writer.WriteEndObject();
    }

    static string? JsonKind(LuaState state, int index)
    {
        // Nothing is pushed when there is no metatable, hence the return without a pop; otherwise
        // the metatable and the field are both removed below.
        if (!state.GetMetaTable(index))
            return null;
        state.GetField(-1, "__jsontype");
        var kind = state.Type(-1) == LuaType.String ? state.ToString(-1, false) : null;
        state.Pop(2);
        return kind;
    }

    static long CountKeys(LuaState state, int index)
    {
        var count = 0L;
        state.PushNil();
        while (state.Next(index))
        {
            state.Pop(1);
            count++;
        }
        return count;
    }

    static int Decode(LuaState state)
    {
        if (state.Type(1) != LuaType.String)
            throw new ArgumentException("rapidjson.decode: a string is expected");
        // Malformed text throws a JsonException. The document stays open until Push has finished,
        // because the elements read from it.
        using var document = JsonDocument.Parse(state.ToBuffer(1, false), new JsonDocumentOptions { MaxDepth = MaxDepth });
        Push(state, document.RootElement);
        return 1;
    }

    static void Push(LuaState state, JsonElement element)
    {
        LuaNativeModule.EnsureStack(state);
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                state.NewTable();
                foreach (var property in element.EnumerateObject())
                {
                    Push(state, property.Value);
                    // Names stay strings, so a key written from the integer 1 comes back as "1".
                    // For a repeated name the last value wins.
                    state.SetField(-2, property.Name);
                }
                break;
            case JsonValueKind.Array:
                state.NewTable();
                var i = 1;
                foreach (var item in element.EnumerateArray())
                {
                    Push(state, item);
                    state.RawSetInteger(-2, i++);
                }
                // The mark lets an empty array encode as [] again instead of {}.
                state.GetMetaTable(ArrayMeta);
                state.SetMetaTable(-2);
                break;
            case JsonValueKind.String:
                state.PushBuffer(Encoding.UTF8.GetBytes(element.GetString()!));
                break;
            // Whole numbers within 64 bits become Lua integers. Text such as 1.0, or
            // 9223372036854775808, which is one too large, fails here and becomes a float in the
            // next case.
            case JsonValueKind.Number when element.TryGetInt64(out var integer):
                state.PushInteger(integer);
                break;
            case JsonValueKind.Number:
                state.PushNumber(element.GetDouble());
                break;
            case JsonValueKind.True or JsonValueKind.False:
                state.PushBoolean(element.GetBoolean());
                break;
            // JSON null arrives here and becomes the same value as rapidjson.null.
            default:
                state.PushLightUserData(IntPtr.Zero);
                break;
        }
    }
}
