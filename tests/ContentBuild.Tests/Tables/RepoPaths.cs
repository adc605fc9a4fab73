/*
 * Finds the repository from the test program's folder by walking up to the one that holds
 * LearningApp.slnx, so tests can read the shipped content whatever the current directory is.
 */
namespace ContentBuild.Tests.Tables;

internal static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "content");

    public static string ConfigSources => Path.Combine(Root, "content", "config");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LearningApp.slnx")))
                return dir.FullName;
        // Failing here beats returning a wrong root that would show up later as missing tables.
        throw new DirectoryNotFoundException("LearningApp.slnx not found above the test folder.");
    }
}
