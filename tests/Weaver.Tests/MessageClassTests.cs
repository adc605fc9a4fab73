/*
 * Checks that generated protobuf message classes survive weaving. One test sends a message through
 * bytes and back, one patches accessors and constructors, and one reads the slot plan from the
 * fixture's module without running anything. The plan shows which members can be patched and which
 * are left out.
 */
using Google.Protobuf;
using WeaverFixture.Messages;

namespace Weaver.Tests;

[Collection(HotfixCollection.Name)]
public sealed class MessageClassTests : IDisposable
{
    private readonly PatchScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void Woven_messages_still_write_and_parse()
    {
        var sample = new Sample { Id = 7, Name = "名字", Scores = { 1, 2 }, Inner = new Sample.Types.Inner { On = true } };

        var parsed = Sample.Parser.ParseFrom(sample.ToByteArray());

        Assert.Equal(sample, parsed);
        Assert.Equal(sample.Clone().ToString(), parsed.ToString());
    }

    [Fact]
    public void Accessors_constructors_and_the_static_parser_consult_their_hooks()
    {
        scope.Patch(typeof(Sample), "get_Id", _ => [99L]);
        scope.Patch(typeof(Sample), ".ctor", args => { ((Sample)args[0]!).Name = "made"; return []; });
        scope.Patch(typeof(Sample), "get_Parser", _ => [null]);

        // The constructor patch runs before the object initialiser. Id = 1 is then stored by the
        // unpatched setter, but reading it still gives 99 from the patched getter.
        var sample = new Sample { Id = 1 };

        Assert.Equal(99, sample.Id);
        Assert.Equal("made", sample.Name);
        Assert.Null(Sample.Parser);
    }

    [Fact]
    public void Methods_over_by_ref_like_parsing_state_and_the_static_initialiser_have_no_slot()
    {
        using var module = FixtureAssembly.Read();
        var slots = SlotPlan.For(FixtureAssembly.Type(module, typeof(Sample))).Select(s => s.Name).ToList();

        Assert.Contains("WriteTo", slots);
        Assert.Contains("get_Descriptor", slots);
        Assert.Contains("Google.Protobuf.IMessage.get_Descriptor", slots);
        Assert.DoesNotContain(".cctor", slots);
        // This method takes its parse context as a ref struct, which cannot be boxed into the
        // object array a patch receives.
        Assert.DoesNotContain("Google.Protobuf.IBufferMessage.InternalMergeFrom", slots);
        // Generated messages have a parameterless and a copying constructor.
        Assert.Equal(2, slots.Count(s => s == ".ctor"));
    }
}
