/*
 * Converts between Lua tables and protobuf messages by walking message descriptors. Encode finds
 * the descriptor through LuaProtoTypes, creates an empty message, fills it recursively from the
 * table (Fill, FillField, ToValue) and pushes the serialized bytes. Decode parses the bytes and
 * builds the table with Push and PushValue, which call each other for nested messages. The helpers
 * share the Lua stack, so each must leave it balanced: fillers restore its height and pushers add
 * one value.
 */
using System.Collections;
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace AppFramework.Lua;

// The scripts' "pb" module: pb.encode(typeName, table) -> bytes as a Lua string,
// pb.decode(typeName, bytes) -> table, pb.type(typeName) -> the descriptor's full name or nil.
// Tables use the .proto field names; enums are numbers (names are accepted when encoding);
// bytes fields are Lua strings, binary-safe.
[NoHotfix]
internal sealed class PbModule(LuaEnv env)
{
    /// <summary>
    /// The outermost message has depth 0, so depth 100 is still accepted and 101 throws. This ends
    /// the recursion for a table that contains itself.
    /// </summary>
    const int MaxDepth = 100;

    /// <summary>
    /// Decode is wrapped in a lambda because it needs env to turn userdata back into a C# object.
    /// </summary>
    readonly LuaNativeModule module = new LuaNativeModule()
        .Add("encode", Encode)
        .Add("decode", state => Decode(env, state))
        .Add("type", TypeOf);

    public int Open(IntPtr state) => module.Open(state);

    static MessageDescriptor Descriptor(LuaState state)
    {
        var name = state.ToString(1, false) ?? throw new ArgumentException("pb: the message type name must be a string");
        return LuaProtoTypes.Find(name) ?? throw new ArgumentException($"pb: unknown message type '{name}'");
    }

    static int TypeOf(LuaState state)
    {
        // Unlike encode and decode, an unknown name or a non-string argument gives nil rather than
        // an error, so scripts can test whether a type exists.
        var found = state.Type(1) == LuaType.String ? LuaProtoTypes.Find(state.ToString(1, false)) : null;
        if (found is null)
            state.PushNil();
        else
            state.PushString(found.FullName);
        return 1;
    }

    static int Encode(LuaState state)
    {
        var descriptor = Descriptor(state);
        var message = New(descriptor);
        // A missing or nil table leaves the new message with nothing set, which serializes to zero
        // bytes.
        if (state.Type(2) == LuaType.Table)
            Fill(state, 2, message);
        else if (state.Type(2) is not (LuaType.None or LuaType.Nil))
            throw new ArgumentException("pb.encode: the message must be a table");
        state.PushBuffer(message.ToByteArray());
        return 1;
    }

    static int Decode(LuaEnv env, LuaState state)
    {
        var descriptor = Descriptor(state);
        // Userdata covers byte arrays and ByteStrings handed over from C#. Nil or no data counts
        // as zero bytes and yields a message of defaults.
        var bytes = state.Type(2) switch
        {
            LuaType.String => state.ToBuffer(2, false),
            LuaType.UserData => env.ToObject(state, 2) switch
            {
                byte[] array => array,
                ByteString byteString => byteString.ToByteArray(),
                _ => throw new ArgumentException("pb.decode: the data must be bytes"),
            },
            LuaType.None or LuaType.Nil => [],
            _ => throw new ArgumentException("pb.decode: the data must be bytes"),
        };
        Push(state, descriptor.Parser.ParseFrom(bytes));
        return 1;
    }

    /// <summary>
    /// ClrType is null for map entry types, but those do not get here: FillField handles map fields
    /// before a nested message is created.
    /// </summary>
    static IMessage New(MessageDescriptor descriptor) => (IMessage)Activator.CreateInstance(descriptor.ClrType)!;

    static void Fill(LuaState state, int index, IMessage message, int depth = 0)
    {
        if (depth > MaxDepth)
            throw new ArgumentException("pb.encode: message nested too deep (a table that contains itself?)");
        LuaNativeModule.EnsureStack(state);
        // A relative index such as -1 would point at something else after the next push; with five
        // values on the stack it becomes 5 and stays valid.
        index = state.AbsIndex(index);
        // The descriptor drives the loop, not the table, so table keys that match no field are
        // ignored without an error. A nil field keeps its default.
        foreach (var field in message.Descriptor.Fields.InFieldNumberOrder())
        {
            state.GetField(index, field.Name);
            if (state.Type(-1) is not LuaType.Nil)
                FillField(state, field, message, depth);
            state.Pop(1);
        }
    }

    static void FillField(LuaState state, FieldDescriptor field, IMessage message, int depth)
    {
        // Has to be tested before IsRepeated, because the descriptor reports a map field as
        // repeated too.
        if (field.IsMap)
        {
            // The accessor returns the message's own collection, which is changed in place; map
            // and repeated fields have no setter.
            var map = (IDictionary)field.Accessor.GetValue(message);
            // In a protobuf map entry, field 1 is the key and field 2 the value.
            var key = field.MessageType.FindFieldByNumber(1);
            var value = field.MessageType.FindFieldByNumber(2);
            RequireTable(state, field);
            state.PushNil();
            while (state.Next(-2))
            {
                map[ToValue(state, -2, key, depth)] = ToValue(state, -1, value, depth);
                // Drops the value but leaves the key on top, where Next needs it to find the
                // following pair.
                state.Pop(1);
            }
        }
        else if (field.IsRepeated)
        {
            var list = (IList)field.Accessor.GetValue(message);
            RequireTable(state, field);
            // A nil within this length is not skipped: ToValue rejects it for every field type.
            var count = state.RawLen(-1);
            for (var i = 1; i <= count; i++)
            {
                state.RawGetInteger(-1, i);
                list.Add(ToValue(state, -1, field, depth));
                state.Pop(1);
            }
        }
        else
        {
            // If the table sets several members of one oneof, the highest field number wins, since
            // fields are visited in that order and each set clears the previous member.
            field.Accessor.SetValue(message, ToValue(state, -1, field, depth));
        }
    }

    static void RequireTable(LuaState state, FieldDescriptor field)
    {
        if (state.Type(-1) != LuaType.Table)
            throw new ArgumentException($"pb.encode: field '{field.Name}' must be a table");
    }

    static object ToValue(LuaState state, int index, FieldDescriptor field, int depth)
    {
        var type = state.Type(index);
        // Each arm boxes the exact CLR type the field's accessor expects. Signed 32-bit values out
        // of range throw an OverflowException, while unsigned ones wrap: -1 becomes 4294967295 for
        // uint32 and 18446744073709551615 for uint64.
        return field.FieldType switch
        {
            FieldType.Double => Number(state, index, field),
            FieldType.Float => (float)Number(state, index, field),
            FieldType.Int32 or FieldType.SInt32 or FieldType.SFixed32 => checked((int)Integer(state, index, field)),
            FieldType.UInt32 or FieldType.Fixed32 => unchecked((uint)Integer(state, index, field)),
            FieldType.Int64 or FieldType.SInt64 or FieldType.SFixed64 => Integer(state, index, field),
            FieldType.UInt64 or FieldType.Fixed64 => unchecked((ulong)Integer(state, index, field)),
            FieldType.Bool => type == LuaType.Boolean ? state.ToBoolean(index) : throw Mismatch(field, "a boolean"),
            FieldType.String => type is LuaType.String or LuaType.Number
                ? Encoding.UTF8.GetString(state.ToBuffer(index, false))
                : throw Mismatch(field, "a string"),
            FieldType.Bytes => type == LuaType.String
                ? ByteString.CopyFrom(state.ToBuffer(index, false))
                : throw Mismatch(field, "a string of bytes"),
            FieldType.Enum => EnumValue(state, index, field),
            FieldType.Message => MessageValue(state, index, field, depth),
            _ => throw new ArgumentException($"pb.encode: field '{field.Name}' has an unsupported type"),
        };
    }

    /// <summary>
    /// Checks the Lua type first, so a numeric string such as "5" is refused instead of being
    /// converted.
    /// </summary>
    static double Number(LuaState state, int index, FieldDescriptor field) =>
        state.Type(index) == LuaType.Number ? state.ToNumber(index) : throw Mismatch(field, "a number");

    static long Integer(LuaState state, int index, FieldDescriptor field)
    {
        if (state.IsInteger(index))
            return state.ToInteger(index);
        var number = Number(state, index, field);
        // Accepts floats with a whole value: 3.0 gives 3, while 3.5 is refused. NaN fails because
        // it does not equal itself; infinity equals its own floor, hence the separate test.
        return number == Math.Floor(number) && !double.IsInfinity(number)
            ? (long)number
            : throw Mismatch(field, "an integer");
    }

    static object EnumValue(LuaState state, int index, FieldDescriptor field)
    {
        int number;
        if (state.Type(index) == LuaType.String)
        {
            var name = state.ToString(index, false);
            // The name must be the one written in the .proto file, not the generated C# name.
            number = field.EnumType.FindValueByName(name)?.Number
                ?? throw new ArgumentException($"pb.encode: '{name}' is not a value of {field.EnumType.FullName}");
        }
        else
        {
            number = checked((int)Integer(state, index, field));
        }
        // Does not check that the number is a declared value, so unknown enum numbers pass
        // through.
        return Enum.ToObject(field.EnumType.ClrType, number);
    }

    static IMessage MessageValue(LuaState state, int index, FieldDescriptor field, int depth)
    {
        if (state.Type(index) != LuaType.Table)
            throw Mismatch(field, "a table");
        var nested = New(field.MessageType);
        Fill(state, index, nested, depth + 1);
        return nested;
    }

    static ArgumentException Mismatch(FieldDescriptor field, string expected) =>
        new($"pb.encode: field '{field.Name}' must be {expected}");

    static void Push(LuaState state, IMessage message)
    {
        LuaNativeModule.EnsureStack(state);
        state.NewTable();
        foreach (var field in message.Descriptor.Fields.InFieldNumberOrder())
        {
            var value = field.Accessor.GetValue(message);
            if (field.IsMap)
            {
                state.NewTable();
                foreach (DictionaryEntry entry in (IDictionary)value)
                {
                    PushValue(state, entry.Key);
                    PushValue(state, entry.Value);
                    state.SetTable(-3);
                }
            }
            else if (field.IsRepeated)
            {
                state.NewTable();
                var i = 1;
                foreach (var item in (IList)value)
                {
                    PushValue(state, item);
                    state.RawSetInteger(-2, i++);
                }
            }
            else if (field.FieldType == FieldType.Message || field.HasPresence)
            {
                // Unset messages and unset fields with presence are left out, so the script reads
                // nil. Fields without presence are written even at their default, such as 0, and
                // maps and lists appear as tables even when empty. Skipping here is balanced
                // because nothing has been pushed for the field yet.
                if (field.FieldType == FieldType.Message ? value is null : !field.Accessor.HasValue(message))
                    continue;
                PushValue(state, value);
            }
            else
            {
                PushValue(state, value);
            }
            state.SetField(-2, field.Name);
        }
    }

    static void PushValue(LuaState state, object? value)
    {
        switch (value)
        {
            case null: state.PushNil(); break;
            case IMessage nested: Push(state, nested); break;
            // Pushed as a buffer with its length, so a zero byte inside the text does not cut it
            // short.
            case string text: state.PushBuffer(Encoding.UTF8.GetBytes(text)); break;
            case ByteString bytes: state.PushBuffer(bytes.ToByteArray()); break;
            case bool flag: state.PushBoolean(flag); break;
            case double or float: state.PushNumber(Convert.ToDouble(value)); break;
            // Must come before the default case, where Convert.ToInt64 would throw above the
            // signed range. The largest ulong becomes -1, which ToValue turns back into the same
            // number.
            case ulong large: state.PushInteger(unchecked((long)large)); break;
            case Enum: state.PushInteger(Convert.ToInt32(value)); break;
            default: state.PushInteger(Convert.ToInt64(value)); break;
        }
    }
}
