namespace Config;

// A table file that cannot be read as a table; the message says why.
public sealed class ConfigFileException(string message, Exception? inner = null) : Exception(message, inner);
