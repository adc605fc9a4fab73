/*
 * Covers the registry of custom managers that ConfigTables keeps beside its own tables.
 * Registering calls OnRegister, and replacing or removing a manager calls OnRemove.
 * RecordingManager writes these calls to the journal, which the tests compare; no table files are
 * loaded.
 */
using global::Config;

namespace App.Tests.Configuration;

public class CustomManagerTests
{
    private readonly List<string> journal = [];
    private readonly ConfigTables tables = new(_ => { });

    [Fact]
    public void Registering_under_a_used_name_ends_the_old_manager_before_the_new_one_starts()
    {
        var old = new RecordingManager("old", journal);
        var fresh = new RecordingManager("new", journal);
        tables.RegisterConfigManager("Scripted", old);
        tables.RegisterConfigManager("Scripted", fresh);

        // The old manager ends before the new one starts, so the two do not overlap under one
        // name.
        Assert.Equal(["old.OnRegister", "old.OnRemove", "new.OnRegister"], journal);
        Assert.Same(fresh, tables.GetCustomConfigManager("Scripted"));
        Assert.True(tables.HasConfigManager("Scripted"));
    }

    [Fact]
    public void No_manager_and_unknown_names_change_nothing()
    {
        // A null manager is ignored and leaves no entry.
        tables.RegisterConfigManager("Scripted", null);
        tables.RemoveConfigManager("Nobody");

        Assert.False(tables.HasConfigManager("Scripted"));
        Assert.Null(tables.GetCustomConfigManager("Scripted"));
        Assert.Empty(journal);
    }

    [Fact]
    public void Removing_takes_the_manager_out_then_ends_it()
    {
        var manager = new RecordingManager("a", journal);
        tables.RegisterConfigManager("A", manager);
        tables.RemoveConfigManager("A");

        Assert.Equal(["a.OnRegister", "a.OnRemove"], journal);
        Assert.False(tables.HasConfigManager("A"));
    }

    [Fact]
    public void Removing_all_ends_every_manager_and_empties_the_registry()
    {
        tables.RegisterConfigManager("A", new RecordingManager("a", journal));
        tables.RegisterConfigManager("B", new RecordingManager("b", journal));
        // Drops the OnRegister lines, so only removals are compared.
        journal.Clear();

        tables.RemoveAllRegisteredConfigManager();

        // Sorted, so the test does not fix the order in which managers end.
        Assert.Equal(["a.OnRemove", "b.OnRemove"], journal.Order());
        Assert.False(tables.HasConfigManager("A"));
        Assert.False(tables.HasConfigManager("B"));
    }

    [Fact]
    public void Typed_lookups_never_read_custom_managers()
    {
        // The name is that of a real table, yet table lookups miss it, because the two registries
        // are separate.
        tables.RegisterConfigManager("Config.Constant", new RecordingManager("c", journal));

        Assert.Empty(tables.GetAll<Constant>());
        Assert.Null(tables.GetCSConfigManager("Config.Constant"));
    }
}
