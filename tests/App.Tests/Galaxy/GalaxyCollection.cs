namespace App.Tests.Galaxy;

// The galaxy's tests share the engine world, the bundle runtime and the facade: one at a time.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GalaxyCollection
{
    public const string Name = "Galaxy";
}
