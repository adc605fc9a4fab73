using Engine;

namespace Engine.Tests;

public class LogTests
{
    [Fact]
    public void The_hook_runs_on_the_writing_thread_with_type_and_stack()
    {
        using var host = Hosts.Fixed();
        var seen = new List<(string message, string stack, LogType type, int thread)>();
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
                Assert.Contains(nameof(The_hook_runs_on_the_writing_thread_with_type_and_stack), seen[2].stack);
            }
        }
        finally
        {
            Debug.logMessageReceivedThreaded -= Hook;
        }
    }

    [Fact]
    public void A_log_file_gets_every_line()
    {
        var path = Path.Combine(Path.GetTempPath(), $"engine-log-{Guid.NewGuid():N}.log");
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
}
