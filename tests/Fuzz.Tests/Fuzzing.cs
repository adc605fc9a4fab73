using Xunit.Abstractions;

namespace Fuzz.Tests;

// Runs a parser over the samples and their seeded mutations. A case passes when the parser finishes and
// either reads the input or refuses it the documented way (an exception its callers catch and report).
// Anything else, or a case that does not finish, fails with its seed and the input's size.
public static class Fuzzing
{
    // Written before each case: a case that takes the process down (a stack overflow, a crash in native
    // code) cannot report itself, so its seed is left here.
    public static string LastCaseFile { get; } = Path.Combine(AppContext.BaseDirectory, "fuzz-last-case.txt");

    public static void Run(string target, IReadOnlyList<byte[]> samples, bool text, Func<byte[], bool> parse,
        Func<Exception, bool> refusal, ITestOutputHelper? output = null)
    {
        for (var i = 0; i < samples.Count; i++)
        {
            var outcome = Once(target, -1 - i, samples[i], parse);
            Assert.True(outcome.Error is null && outcome.Read,
                $"{target}: sample {i} ({samples[i].Length} bytes) is not read: {outcome.Error}");
        }

        var failures = new List<string>();
        int read = 0, refused = 0;
        var seeds = FuzzBudget.Seed is { } one ? [one] : Enumerable.Range(1, FuzzBudget.Cases);
        foreach (var seed in seeds)
        {
            var input = Mutator.Mutate(samples, seed, text);
            if (FuzzBudget.Seed is not null) SaveReplayed(target, seed, input, output);
            var outcome = Once(target, seed, input, parse);
            if (outcome.Hung)
            {
                failures.Add($"{target} seed {seed} ({input.Length} bytes): did not finish within {FuzzBudget.PerCase.TotalSeconds} s");
                break;
            }
            if (outcome.Error is { } e && !refusal(e))
                failures.Add($"{target} seed {seed} ({input.Length} bytes): {e.GetType().FullName}: {e.Message}\n{e.StackTrace}");
            else if (outcome.Read) read++;
            else refused++;
        }
        output?.WriteLine($"{target}: {read} read, {refused} refused, {failures.Count} faults (FUZZ_SEED=n replays case n)");
        Assert.True(failures.Count == 0, string.Join("\n\n", failures.Take(5)));
    }

    // A replayed case is also kept as a file, to look at or to hand to another tool.
    private static void SaveReplayed(string target, int seed, byte[] input, ITestOutputHelper? output)
    {
        var name = string.Concat(target.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-'));
        var path = Path.Combine(Path.GetTempPath(), $"fuzz-case-{name}-{seed}.bin");
        File.WriteAllBytes(path, input);
        output?.WriteLine($"{target} seed {seed}: {input.Length} bytes written to {path}");
    }

    private static (bool Read, Exception? Error, bool Hung) Once(string target, int seed, byte[] input, Func<byte[], bool> parse)
    {
        File.WriteAllText(LastCaseFile, $"{target} seed {seed} ({input.Length} bytes)\n");
        var task = Task.Factory.StartNew(() => parse(input), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            return task.Wait(FuzzBudget.PerCase) ? (task.Result, null, false) : (false, null, true);
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            return (false, e.InnerException, false);
        }
    }
}
