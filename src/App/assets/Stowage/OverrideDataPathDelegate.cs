namespace Plugins.Stowage;

// Answers the folder to read a bundle from, or null/empty for the default.
public delegate string? OverrideDataPathDelegate(string bundleName);
