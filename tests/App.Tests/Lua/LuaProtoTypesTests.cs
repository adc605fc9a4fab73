/*
 * Checks that LuaProtoTypes.Find maps a message name to its protobuf descriptor, by fixed samples
 * and then by walking the three protocol files themselves.
 */
using AppFramework.Lua;
using Config;
using Network;

namespace App.Tests.Lua;

// The app's message types, found from its protocol files by either name, without an assembly scan.
public class LuaProtoTypesTests
{
    /// <summary>
    /// A proto name may carry a leading dot, and the C# name differs in the case of its namespace;
    /// both must lead to the same type. If Find gives null, the comparison fails cleanly instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("network.CommonReq", typeof(CommonReq))]
    [InlineData(".network.CommonReq", typeof(CommonReq))]
    [InlineData("Network.CommonReq", typeof(CommonReq))]
    [InlineData("network.UserInfo", typeof(UserInfo))]
    [InlineData("config.Constant", typeof(Constant))]
    [InlineData("Config.Constant", typeof(Constant))]
    [InlineData("config.xresloader_datablocks", typeof(xresloader_datablocks))]
    public void A_message_of_the_apps_protocol_is_found_by_its_proto_or_csharp_name(string name, Type expected) =>
        Assert.Equal(expected, LuaProtoTypes.Find(name)?.ClrType);

    /// <summary>
    /// The package is part of the name, so a bare CommonReq finds nothing, and an empty name gives
    /// null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("network.NoSuchMessage")]
    [InlineData("CommonReq")]
    [InlineData("network.OpCode")]
    [InlineData("")]
    public void A_name_that_is_no_message_of_the_protocol_finds_nothing(string name) => Assert.Null(LuaProtoTypes.Find(name));

    [Fact]
    public void Every_message_of_the_three_protocol_files_is_found()
    {
        var files = new[] { NetworkReflection.Descriptor, ConfigReflection.Descriptor, PbHeaderV3Reflection.Descriptor };
        var messages = files.SelectMany(f => f.MessageTypes).ToList();
        // Assert.All passes on an empty list, so this count makes sure that the descriptors really
        // supplied messages.
        Assert.True(messages.Count > 200);
        Assert.All(messages, m => Assert.Same(m, LuaProtoTypes.Find(m.FullName)));
        Assert.All(messages, m => Assert.Same(m, LuaProtoTypes.Find(m.ClrType.FullName!)));
    }

    [Fact]
    public async Task The_warm_up_ends_and_leaves_the_same_table()
    {
        // The time limit turns a warm-up that never ends into a failure instead of a hanging run.
        await LuaProtoTypes.WarmUp().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(typeof(CommonReq), LuaProtoTypes.Find("network.CommonReq")?.ClrType);
    }
}
