namespace ContentBuild;

// A fault in the content or the bundle map; its message tells the author what to fix.
public sealed class ContentBuildException(string message) : Exception(message);
