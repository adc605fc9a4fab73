/*
 * Reads valid sample inputs as raw bytes, content files from below the solution folder and
 * fixtures from the test's output folder.
 */
namespace Fuzz.Tests;

// Valid inputs to start from: files of content/ and of the engine's test fixtures.
public static class Samples
{
    public static string Root { get; } = FindRoot();

    public static byte[] Content(string path) => File.ReadAllBytes(Path.Combine(Root, "content", path));

    public static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    private static string FindRoot()
    {
        // Climbs one parent at a time; Parent is null at the drive's root, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LearningApp.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("LearningApp.slnx not found above the test folder.");
    }
}
