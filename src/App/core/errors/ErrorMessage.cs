using Engine;

// One captured error line: its log type, message and stack trace.
public sealed class ErrorMessage(LogType logType, string logString, string stackTrace)
{
    public LogType logType { get; } = logType;
    public string logString { get; } = logString;
    public string stackTrace { get; } = stackTrace;

    // The labels' colon is the full-width one.
    public string GetErrorMessageString() => $"[type]：{logType}\n[message]：{logString}\n[stackTrace]：{stackTrace}\n";
}
