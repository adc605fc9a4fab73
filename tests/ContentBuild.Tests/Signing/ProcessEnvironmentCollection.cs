namespace ContentBuild.Tests.Signing;

// Tests that change process-wide settings run on their own, after the parallel ones.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "process environment";
}
