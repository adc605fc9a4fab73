/*
 * Runs small scripts against the rapidjson module in the shared VM and compares what they return
 * with exact JSON text or C# values. The main concern is what a Lua table cannot say by itself:
 * whether an empty one is an array or an object, and where a null stood.
 */
using System.Text.Json;
using NLua.Exceptions;

namespace App.Tests.Lua;

[Collection(LuaCollection.Name)]
public class RapidJsonModuleTests
{
    [Fact]
    public void Encodes_with_Chinese_text_intact_and_keeps_arrays_and_objects_apart()
    {
        // Lua tables have no fixed key order, so only sort_keys makes an exact comparison
        // possible. A plain empty table becomes {}, while one passed through json.array becomes
        // [].
        var text = (string)LuaTestHost.Env.DoString("""
            local json = require 'rapidjson'
            return json.encode({ name = '小明', list = { 1, 2.5, true }, empty = {}, none = json.null,
                                 marked = json.array({}), nested = { ['键'] = '值' } }, { sort_keys = true })
            """)[0]!;

        Assert.Equal("""{"empty":{},"list":[1,2.5,true],"marked":[],"name":"小明","nested":{"键":"值"},"none":null}""", text);
    }

    [Fact]
    public void Decodes_into_tables_and_round_trips()
    {
        var results = LuaTestHost.Env.DoString("""
            local json = require 'rapidjson'
            local t = json.decode('{"userId": 12345678901, "name": "小红", "tags": [], "ok": false, "v": 0.5, "n": null}')
            return t.userId, t.name, #t.tags, t.ok, t.v, t.n == json.null, json.encode(t.tags)
            """);

        // The empty tags array has length 0 yet encodes back to [], so decoding must keep its
        // array mark. The null stays as json.null, since a nil would drop the key.
        Assert.Equal(new object?[] { 12345678901L, "小红", 0L, false, 0.5, true, "[]" }, results);
    }

    [Fact]
    public void Pretty_output_is_valid_json()
    {
        var text = (string)LuaTestHost.Env.DoString("return require('rapidjson').encode({ a = { 1, 2 } }, { pretty = true })")[0]!;

        Assert.Contains('\n', text);
        Assert.Equal(2, JsonDocument.Parse(text).RootElement.GetProperty("a").GetArrayLength());
    }

    /// <summary>
    /// The rows are a function value, a table that contains itself, NaN from 0/0, and malformed
    /// text.
    /// </summary>
    [Theory]
    [InlineData("json.encode({ f = print })")]
    [InlineData("local t = {} t.self = t json.encode(t)")]
    [InlineData("json.encode(0/0)")]
    [InlineData("json.decode('{broken')")]
    public void Bad_input_raises_an_error(string code) =>
        Assert.ThrowsAny<LuaException>(() => LuaTestHost.Env.DoString("local json = require 'rapidjson' " + code));
}
