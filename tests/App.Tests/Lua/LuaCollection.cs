namespace App.Tests.Lua;

// Tests that share the Lua host's process-wide state (the VM, the script table) run one at a time.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LuaCollection
{
    public const string Name = "Lua host";
}
