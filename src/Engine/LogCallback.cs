/*
 * Shape of the handlers that receive a log message, like LogCapture's OnLog.
 */
namespace Engine;

public delegate void LogCallback(string condition, string stackTrace, LogType type);
