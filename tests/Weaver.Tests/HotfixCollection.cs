namespace Weaver.Tests;

// The slots and the bridge's host are process-wide: tests that fill them run one at a time.
[CollectionDefinition(Name)]
public sealed class HotfixCollection
{
    public const string Name = "hot-patch slots";
}
