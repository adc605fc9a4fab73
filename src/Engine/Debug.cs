using System.Diagnostics;
using System.Globalization;

namespace Engine;

// The engine's log. Every line goes to the hook on the thread that wrote it, then to the console and the log file.
// Errors and assertions carry the caller's stack trace; exceptions carry their own.
public static class Debug
{
    private static readonly object writeLock = new();
    private static LogFileWriter? file;

    public static event LogCallback? logMessageReceivedThreaded;

    public static bool consoleOutput { get; set; } = true;

    public static void Log(object? message) => Write(LogType.Log, Text(message));
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, Format(format, args));
    public static void LogWarning(object? message) => Write(LogType.Warning, Text(message));
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, Format(format, args));
    public static void LogError(object? message) => Write(LogType.Error, Text(message));
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, Format(format, args));
    public static void LogAssertion(object? message) => Write(LogType.Assert, Text(message));
    public static void LogAssertionFormat(string format, params object?[] args) => Write(LogType.Assert, Format(format, args));

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(LogType.Assert, message is null ? "Assertion failed" : Text(message));
    }

    public static void LogException(Exception exception)
    {
        var inner = exception is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : exception;
        Dispatch(LogType.Exception, $"{inner.GetType().Name}: {inner.Message}", inner.StackTrace ?? "");
    }

    // Also writes every line to this file (appended); null stops it.
    public static void SetLogFile(string? path)
    {
        lock (writeLock)
        {
            file?.Dispose();
            file = null;
            if (path is null) return;
            file = new LogFileWriter(path);
        }
    }

    private static string Text(object? message) => message switch
    {
        null => "Null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "Null",
    };

    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    // A warning takes no stack trace: nothing reads one, and taking one costs the first warning of each
    // caller milliseconds on the thread that logs it.
    private static void Write(LogType type, string message)
    {
        var stack = type is LogType.Log or LogType.Warning ? "" : new StackTrace(2, false).ToString();
        Dispatch(type, message, stack);
    }

    private static void Dispatch(LogType type, string message, string stackTrace)
    {
        if (logMessageReceivedThreaded is { } hook)
        {
            foreach (var h in Delegate.EnumerateInvocationList(hook))
            {
                try
                {
                    h(message, stackTrace, type);
                }
                catch (Exception e)
                {
                    // A failing hook must not take the log down with it, nor log recursively.
                    Console.Error.WriteLine($"Log hook failed: {e.Message}");
                }
            }
        }
        lock (writeLock)
        {
            if (consoleOutput)
            {
                if (type == LogType.Log) Console.Out.WriteLine(message);
                else Console.Error.WriteLine($"[{type}] {message}");
            }
            file?.Add(type, message, type is LogType.Error or LogType.Exception or LogType.Assert ? stackTrace : "");
        }
    }
}
