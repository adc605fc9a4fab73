/*
 * Checks which methods of the fixture get a hook slot and how the slots are numbered. It looks
 * from two sides: SlotPlan works out slots from the Cecil view of a type, while SlotFields reads
 * by reflection the static fields that the loaded, woven type really carries. Types that must stay
 * unhooked are expected to come out empty on both sides.
 */
using Mono.Cecil;
using WeaverFixture;

namespace Weaver.Tests;

public class SlotNumberingTests
{
    [Fact]
    public void Overloads_accessors_explicit_members_and_constructors_are_numbered_per_name_in_declaration_order()
    {
        using var module = FixtureAssembly.Read();
        // The index restarts for each name: the three Area overloads get 0, 1 and 2, the generic
        // one included, while a lone method gets 0. The order is part of the check, so moving a
        // member in Shapes changes the expected list.
        var slots = SlotPlan.For(FixtureAssembly.Type(module, typeof(Shapes)))
            .Select(s => $"{s.Name}#{s.Index} {Describe(s.Method)}");

        Assert.Equal(
        [
            ".ctor#0 ()",
            ".ctor#1 (System.String)",
            "Area#0 (System.Int32)",
            "Area#1 (System.Int32,System.Int32)",
            "Area#2 (T)",
            "get_Name#0 ()",
            "set_Name#0 (System.String)",
            "get_Tag#0 ()",
            "set_Tag#0 (System.String)",
            "WeaverFixture.ILabelled.get_Label#0 ()",
            "WeaverFixture.ILabelled.Relabel#0 (System.String)",
            "get_Disposed#0 ()",
            "set_Disposed#0 (System.Boolean)",
            "Dispose#0 ()",
            "Count#0 (System.Int32[])",
        ], slots);
    }

    [Theory]
    [InlineData(typeof(Keeper<>), "generic class")]
    [InlineData(typeof(ILabelled), "interface")]
    [InlineData(typeof(Mood), "enumeration")]
    [InlineData(typeof(Scorer), "delegate")]
    [InlineData(typeof(OrbitCamera), "opted out")]
    [InlineData(typeof(OrbitCamera.Rig), "nested in an opted-out class")]
    [InlineData(typeof(AppFramework.Lua.HotfixBridge), "the bridge itself")]
    public void Classes_without_slots_get_no_slot_fields(Type type, string why)
    {
        // The reason given with each case serves only as the failure message.
        Assert.True(SlotFields(type).Length == 0, why);
        using var module = FixtureAssembly.Read();
        Assert.Empty(SlotPlan.For(FixtureAssembly.Type(module, type)));
    }

    [Fact]
    public void Compiler_made_closures_and_step_routines_are_left_alone_while_their_makers_are_hooked()
    {
        // The compiler nests its helper classes as private types, hence NonPublic. The three name
        // checks come first, because the check over all nested types would also pass on an empty
        // list.
        var nested = typeof(Routines).GetNestedTypes(System.Reflection.BindingFlags.NonPublic);
        Assert.Contains(nested, t => t.Name.Contains("Steps"));
        Assert.Contains(nested, t => t.Name.Contains("LaterAsync"));
        Assert.Contains(nested, t => t.Name.Contains("DisplayClass"));
        Assert.All(nested, t => Assert.Empty(SlotFields(t)));

        // Ordinal sorting makes the comparison independent of the order in which reflection
        // returns fields.
        Assert.Equal(
            [
                "<hotfix>.ctor#0", "<hotfix>Adder#0", "<hotfix>LaterAsync#0", "<hotfix>Scaler#0", "<hotfix>Steps#0",
                "<hotfix>System.Collections.Generic.IEnumerable<System.Int32>.GetEnumerator#0",
                "<hotfix>System.Collections.IEnumerable.GetEnumerator#0",
            ],
            SlotFields(typeof(Routines)).Select(f => f.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_file_local_class_is_hooked_like_any_other()
    {
        using var module = FixtureAssembly.Read();
        // The compiler puts a prefix before the name of a file-local class, so only the ending can
        // be matched.
        var reason = module.Types.Single(t => t.Name.EndsWith("__Reason", StringComparison.Ordinal));

        Assert.Equal(["Text", ".ctor"], SlotPlan.For(reason).Select(s => s.Name));
    }

    [Fact]
    public void Static_initialisers_and_base_call_entries_have_no_slot()
    {
        using var module = FixtureAssembly.Read();
        var dog = SlotPlan.For(FixtureAssembly.Type(module, typeof(Dog)));
        // A leading '<' marks entries such as "<base>Speak", which must exist on Dog as a public
        // method yet get no slot.
        Assert.DoesNotContain(dog, s => s.Name.StartsWith('<') || s.Name == ".cctor");
        Assert.Contains(typeof(Dog).GetMethods(), m => m.Name == "<base>Speak");
    }

    private static System.Reflection.FieldInfo[] SlotFields(Type type) =>
        type.GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)
            .Where(f => f.Name.StartsWith("<hotfix>", StringComparison.Ordinal)).ToArray();

    private static string Describe(MethodDefinition method) =>
        "(" + string.Join(",", method.Parameters.Select(p => p.ParameterType.FullName)) + ")";
}
