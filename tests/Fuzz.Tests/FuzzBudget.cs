namespace Fuzz.Tests;

// How hard every parser is shaken, in one place so CI stays bounded. FUZZ_CASES asks for a longer run,
// FUZZ_SEED replays one failing case.
public static class FuzzBudget
{
    public static int Cases { get; } = Number("FUZZ_CASES") is int n and > 0 ? n : 300;

    public static int? Seed { get; } = Number("FUZZ_SEED");

    // Stacked changes per case.
    public const int MaxMutations = 4;

    // Generous: a case that needs this long is stuck, not slow.
    public static readonly TimeSpan PerCase = TimeSpan.FromSeconds(30);

    private static int? Number(string name) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var value) ? value : null;
}
