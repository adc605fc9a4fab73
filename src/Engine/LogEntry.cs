/*
 * One logged message as LogCapture stores it, compared by value.
 */
namespace Engine;

public sealed record LogEntry(string Message, string StackTrace, LogType Type);
