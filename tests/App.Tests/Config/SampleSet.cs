/*
 * Compiles the repository's config tables into a temporary folder and loads them for a test class
 * to share. The folder lives as long as the fixture, and Dispose deletes it. Error lines from
 * loading collect in Errors, so a test has to look there to notice them.
 */
using ContentBuild.Tables;
using global::Config;

namespace App.Tests.Configuration;

// content/config built once with the table compiler and loaded the way the app loads bundle "config".
public sealed class SampleSet : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("config-sample-").FullName;

    public SampleSet()
    {
        Files = TableCompiler.CompileFolder(Path.Combine(RepoRoot(), "content", "config"), folder);
        Bundle = new DirectoryBundle(folder);
        Tables = new ConfigTables(Errors.Add);
        Tables.LoadAllConfigs(Bundle);
    }

    public IReadOnlyList<string> Files { get; }

    public DirectoryBundle Bundle { get; }

    public List<string> Errors { get; } = [];

    public ConfigTables Tables { get; }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Climbs from the test binaries until a folder holds LearningApp.slnx, so the working
    /// directory does not matter; passing the root without a match throws.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LearningApp.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("LearningApp.slnx not found above the test folder.");
    }
}
