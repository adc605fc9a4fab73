/*
 * Checks the two outlets of Debug: the static hook, which gets message, stack, type and calling
 * thread, and the log file that a HeadlessHost opens. The file tests follow one order: create a
 * host with a LogFile, log, close the host, then read the file. Closing comes first because the
 * lines are written from another thread and are complete only after it. The last test starts
 * several hosts on one path to check how older files are renamed and dropped.
 */
using Engine;

namespace Engine.Tests;

public class LogTests
{
    [Fact]
    public void The_hook_runs_on_the_writing_thread_with_type_and_stack()
    {
        using var host = Hosts.Fixed();
        var seen = new List<(string message, string stack, LogType type, int thread)>();
        // Runs on whichever thread logs, so the thread id taken here is the writer's, and the lock
        // guards the list against calls from two threads.
        void Hook(string m, string s, LogType t)
        {
            lock (seen) seen.Add((m, s, t, Environment.CurrentManagedThreadId));
        }
        Debug.logMessageReceivedThreaded += Hook;
        try
        {
            Debug.LogFormat("a {0} b {1}", 1, 2.5);
            Debug.LogWarning("careful");
            Debug.LogErrorFormat("bad {0}", "thing");
            Debug.LogAssertion("assumed");
            Debug.LogException(new InvalidOperationException("broken"));
            var worker = new Thread(() => Debug.LogError("from worker"));
            worker.Start();
            // Waiting for the worker makes its entry the last in the list, which the check on
            // seen[^1] relies on.
            worker.Join();
            var workerThread = worker.ManagedThreadId;
            lock (seen)
            {
                Assert.Equal([
                    ("a 1 b 2.5", LogType.Log), ("careful", LogType.Warning), ("bad thing", LogType.Error),
                    ("assumed", LogType.Assert), ("InvalidOperationException: broken", LogType.Exception), ("from worker", LogType.Error),
                ], seen.Select(s => (s.message, s.type)));
                Assert.Equal(workerThread, seen[^1].thread);
                Assert.Equal(Environment.CurrentManagedThreadId, seen[0].thread);
                // The error's stack must reach back to this test method, so it shows where the
                // call was made.
                Assert.Contains(nameof(The_hook_runs_on_the_writing_thread_with_type_and_stack), seen[2].stack);
                // A warning's stack is not taken: nothing reads it.
                Assert.Equal("", seen[1].stack);
            }
        }
        finally
        {
            // The event is static and outlives this test; a hook left in place would go on
            // receiving lines logged by others.
            Debug.logMessageReceivedThreaded -= Hook;
        }
    }

    [Fact]
    public void A_log_file_gets_every_line()
    {
        var path = Path.Combine(Path.GetTempPath(), $"engine-log-{Guid.NewGuid():N}.log");
        // The using block ends before the file is read, so both lines have been written by then.
        using (new HeadlessHost(new HostOptions { LogFile = path, ConsoleLog = false }))
        {
            Debug.Log("first line");
            Debug.LogError("second line");
        }
        var text = File.ReadAllText(path);
        File.Delete(path);
        Assert.Contains("first line", text);
        Assert.Contains("[Error] second line", text);
    }

    // The file is written from a thread of its own: lines logged from several threads at once all
    // reach it, each thread's in the order it logged them, once the host is closed.
    [Fact]
    public void Lines_logged_from_many_threads_all_reach_the_file_in_order()
    {
        var path = Path.Combine(Path.GetTempPath(), $"engine-log-{Guid.NewGuid():N}.log");
        const int threads = 4, each = 500;
        using (new HeadlessHost(new HostOptions { LogFile = path, ConsoleLog = false }))
            Parallel.For(0, threads, t =>
            {
                for (var i = 0; i < each; i++) Debug.Log($"thread {t} line {i}");
            });
        var lines = File.ReadAllLines(path);
        File.Delete(path);
        for (var t = 0; t < threads; t++)
        {
            var mine = lines.Where(l => l.Contains($"thread {t} line ", StringComparison.Ordinal))
                .Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(Enumerable.Range(0, each), mine);
        }
    }

    // Every line of the file, continuation and stack lines too, starts with its time and level.
    [Fact]
    public void Every_line_of_the_file_carries_a_time_and_a_level()
    {
        var path = Path.Combine(Path.GetTempPath(), $"engine-log-{Guid.NewGuid():N}.log");
        using (new HeadlessHost(new HostOptions { LogFile = path, ConsoleLog = false }))
        {
            // The line break splits this message into two file lines, each with its own stamp.
            Debug.Log("plain\nsecond part");
            Debug.LogWarning("careful");
            Debug.LogError("broken");
        }
        var lines = File.ReadAllLines(path);
        File.Delete(path);
        // The stamp is a date, a time with milliseconds and a level in brackets, followed by a
        // space.
        var stamp = new System.Text.RegularExpressions.Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(Info|Warning|Error)\] ");
        Assert.All(lines, line => Assert.Matches(stamp, line));
        Assert.Contains(lines, l => l.EndsWith("[Info] plain"));
        Assert.Contains(lines, l => l.EndsWith("[Info] second part"));
        Assert.Contains(lines, l => l.EndsWith("[Warning] careful"));
        Assert.Contains(lines, l => l.EndsWith("[Error] broken"));
        // The messages alone make four lines: two from the first call and one from each of the
        // others. Anything beyond that is the stack.
        Assert.True(lines.Length > 4, "the error's stack follows it");
    }

    [Fact]
    public void Each_start_writes_its_own_file_and_the_last_few_are_kept()
    {
        var folder = Directory.CreateTempSubdirectory("engine-logs-").FullName;
        var path = Path.Combine(folder, "Player.log");
        for (var start = 1; start <= 7; start++)
        {
            // Disposed at the end of each pass, so one start has closed its file before the next
            // begins.
            using var host = new HeadlessHost(new HostOptions { LogFile = path, LogFilesKept = 3, ConsoleLog = false });
            Debug.Log($"start {start}");
        }
        // LogFilesKept counts the current file too: 3 means Player.log and two older ones. After
        // seven starts these hold 7, 6 and 5, a higher number being older, and starts 1 to 4 are
        // gone. The names are sorted because GetFiles promises no order.
        Assert.Equal(["Player.1.log", "Player.2.log", "Player.log"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.EndsWith("start 7", File.ReadAllText(path).Trim());
        // A start begins with an empty file instead of adding to the previous one.
        Assert.DoesNotContain("start 6", File.ReadAllText(path));
        Assert.EndsWith("start 6", File.ReadAllText(Path.Combine(folder, "Player.1.log")).Trim());
        Assert.EndsWith("start 5", File.ReadAllText(Path.Combine(folder, "Player.2.log")).Trim());
        Directory.Delete(folder, true);
    }
}
