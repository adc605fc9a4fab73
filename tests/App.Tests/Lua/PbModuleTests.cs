/*
 * Exercises the Lua pb module in the shared VM, checking that protobuf messages and Lua tables
 * turn into each other without loss. Bytes made in C# enter as the global data, and bytes encoded
 * by a script leave through the sink object, whose Bytes the C# parsers then read. The static
 * constructor registers this assembly's message types before a test can name one. All scripts run
 * in one VM, so the class belongs to the Lua collection, whose tests xUnit does not run side by
 * side.
 */
using System.Reflection;
using App.Tests.Lua.Proto;
using AppFramework.Lua;
using Google.Protobuf;
using NLua.Exceptions;

namespace App.Tests.Lua;

[Collection(LuaCollection.Name)]
public class PbModuleTests
{
    static PbModuleTests() => LuaProtoTypes.Register(Assembly.GetExecutingAssembly());

    /// <summary>
    /// Values are picked to show loss: Big needs more than 32 bits, Small exceeds a signed int, and
    /// Blob holds zero bytes. Maybe is set to 0 and must come back as 0, not nil, while the unset
    /// Word must read as nil.
    /// </summary>
    static readonly Sample Filled = new()
    {
        Id = -7, Big = 1L << 40, Small = 4000000000, Ratio = 0.25, Weight = 1.5f, Flag = true,
        Title = "星球 planet", Blob = ByteString.CopyFrom(0, 255, 10, 0), Mood = Mood.Sleepy,
        Child = new Child { Name = "小明", Age = 6 },
        Numbers = { 3, 1, 2 }, Children = { new Child { Name = "a" }, new Child { Age = 9 } },
        Scores = { ["math"] = 90, ["语文"] = 95 }, Maybe = 0, Count = 12,
    };

    [Fact]
    public void Bytes_from_CSharp_decode_and_re_encode_to_the_same_message()
    {
        var env = LuaTestHost.Env;
        var sink = ByteSink.Install(env);
        env.SetGlobal("data", Filled.ToByteArray());

        // Decoding uses the proto name and encoding the C# type name, so both spellings must lead
        // to the same message.
        var results = env.DoString("""
            local pb = require 'pb'
            local t = pb.decode('luatest.Sample', data)
            sink:Take(pb.encode('App.Tests.Lua.Proto.Sample', t))
            return t.title, t.child.name, #t.blob, t.mood, t.maybe, t.word, t.count, t.scores['语文']
            """);

        // Lua integers arrive in C# as long, hence the L suffixes; the enum comes back as its
        // number, 2.
        Assert.Equal(new object?[] { "星球 planet", "小明", 4L, 2L, 0L, null, 12L, 95L }, results);
        // Generated messages compare by value, so this one check covers the fields the script did
        // not return.
        Assert.Equal(Filled, Sample.Parser.ParseFrom(sink.Bytes));
    }

    [Fact]
    public void A_table_written_in_Lua_encodes_binary_safe()
    {
        var env = LuaTestHost.Env;

        // A leading dot in the type name is accepted, and an enum may be given by name: MOOD_HAPPY
        // goes in and 1 comes out. pb.type gives nil for an unknown name instead of raising.
        var results = env.DoString("""
            local pb = require 'pb'
            local bytes = pb.encode('.luatest.Sample', {
                id = 5, blob = '\0\1\255', mood = 'MOOD_HAPPY', numbers = { 4, 5 },
                children = { { name = '甲' } }, scores = { x = 1 }, word = 'hi' })
            local t = pb.decode('luatest.Sample', bytes)
            return #bytes, t.id, t.blob == '\0\1\255', t.mood, t.numbers[2], t.children[1].name, t.scores.x, t.word, t.count,
                   pb.type('luatest.Child'), pb.type('luatest.Nope')
            """);

        Assert.True((long)results[0]! > 0);
        Assert.Equal(new object?[] { 5L, true, 1L, 5L, "甲", 1L, "hi", null, "luatest.Child", null }, results[1..]);
    }

    [Fact]
    public void The_apps_envelope_carries_a_message_as_bytes()
    {
        var env = LuaTestHost.Env;
        var sink = ByteSink.Install(env);

        // The inner message is encoded first and travels as a plain bytes field, so C# has to
        // parse twice: the envelope, then its Body.
        env.DoString("""
            local pb = require 'pb'
            local body = pb.encode('network.UserInfo', { nickname = '星星' })
            sink:Take(pb.encode('Network.CommonReq', { uid = '42', msgarr = { { cmd = 2010, body = body } } }))
            """);

        var request = Network.CommonReq.Parser.ParseFrom(sink.Bytes);
        Assert.Equal("42", request.Uid);
        Assert.Equal(2010, request.Msgarr[0].Cmd);
        Assert.Equal("星星", Network.UserInfo.Parser.ParseFrom(request.Msgarr[0].Body).Nickname);
    }

    [Fact]
    public void Bytes_from_CSharp_decode_inside_a_coroutine_too()
    {
        var env = LuaTestHost.Env;
        env.SetGlobal("data", new Child { Name = "协程" }.ToByteArray());

        // A coroutine has its own Lua stack, so the module must work on the calling one. resume
        // returns true before the results, or false and the error.
        var results = env.DoString("""
            local co = coroutine.create(function() return require('pb').decode('luatest.Child', data).name end)
            return coroutine.resume(co)
            """);

        Assert.Equal(new object[] { true, "协程" }, results);
    }

    /// <summary>
    /// The doubled backslashes leave \255 for Lua to read. Each such byte has its high bit set, so
    /// the varint it starts never ends.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('luatest.Unknown', {})", "unknown message type")]
    [InlineData("pb.encode('luatest.Sample', { id = 'x' })", "field 'id' must be a number")]
    [InlineData("pb.encode('luatest.Sample', { id = 1.5 })", "field 'id' must be an integer")]
    [InlineData("pb.encode('luatest.Sample', { mood = 'MOOD_ANGRY' })", "MOOD_ANGRY")]
    [InlineData("pb.decode('luatest.Sample', '\\255\\255\\255')", "")]
    public void Bad_input_raises_a_clear_error(string code, string message)
    {
        var error = Assert.ThrowsAny<LuaException>(() => LuaTestHost.Env.DoString("local pb = require 'pb' " + code));
        Assert.Contains(message, error.Message);
    }
}
