using System.Reflection;

namespace Benchmarks.Support;

// Where the repository and the programs built beside the benchmarks are.
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    // The build configuration the benchmarks were built in; the programs they start are built alike.
    public static string Configuration { get; } =
        typeof(RepoPaths).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";

    // A program's own executable in its project's output folder.
    public static string Program(string projectFolder, string name)
    {
        var path = Path.Combine(Root, projectFolder, "bin", Configuration, "net10.0", name);
        return File.Exists(path) ? path : throw new FileNotFoundException($"{name} is not built: dotnet build -c {Configuration} {projectFolder}", path);
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LearningApp.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("LearningApp.slnx not found above the benchmark.");
    }
}
