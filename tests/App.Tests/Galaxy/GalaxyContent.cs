/*
 * Builds the repository's content into a temporary package on first use and gives later callers in
 * the process the same path. Reading PackageRoot starts the build, which finds its input by
 * walking up from the test binaries to the folder with the solution file.
 */
using ContentBuild;

namespace App.Tests.Galaxy;

// The repository's content/ built once per test run into a package folder the galaxy tests share.
internal static class GalaxyContent
{
    /// <summary>
    /// Lazy lets one thread build while others wait, and keeps a build failure to throw it again on
    /// later reads.
    /// </summary>
    private static readonly Lazy<string> package = new(Build);

    public static string PackageRoot => package.Value;

    public static string ResourcesFolder => Path.Combine(PackageRoot, BuildResult.ResourcesFolder);

    private static string Build()
    {
        var root = Directory.CreateTempSubdirectory("galaxy-content-").FullName;
        var content = Path.Combine(RepoRoot(), "content");
        var build = new ContentBuilder(BundleMap.Load(Path.Combine(content, BundleMap.FileName)), content).Build();
        var packageRoot = Path.Combine(root, "package");
        ContentOutput.Write(build, packageRoot, Path.Combine(root, "server"));
        // The folder must outlive every test that reads the package, so it goes at process exit.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        };
        return packageRoot;
    }

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LearningApp.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("No repository root above " + AppContext.BaseDirectory);
    }
}
