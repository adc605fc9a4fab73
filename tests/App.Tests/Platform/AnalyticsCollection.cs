namespace App.Tests.Platform;

// The analytics sink is one per process: the tests that read it and those whose code sends store
// events (a payment result reaches the store's commands) run on their own.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AnalyticsCollection
{
    public const string Name = "Analytics";
}
