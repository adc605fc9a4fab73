namespace App.Tests.Assets;

// The bundle runtime and the engine world are process-wide: these tests run alone, one at a time.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AssetsCollection
{
    public const string Name = "Assets runtime";
}
