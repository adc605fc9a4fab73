/*
 * Decodes protobuf bytes by running the external protoc program, giving tests a reading of the
 * wire format that does not go through C# message classes. Decode combines the repository root,
 * found once by walking up from the test folder, with the protoc path that Executable builds from
 * the NuGet cache. It returns protoc's text form of the message, and a missing tool, a timeout or
 * a non-zero exit code fails the calling test.
 */
using System.Diagnostics;

namespace TestSupport;

// The protobuf compiler shipped with Grpc.Tools, decoding bytes from the schema source on its own.
// Linked into the app and the content build tests.
internal static class Protoc
{
    public static string Decode(string protoFile, string type, byte[] bytes)
    {
        var protoDir = Path.Combine(Root, "src", "App", "proto");
        var start = new ProcessStartInfo(Executable(), ["-I", protoDir, "--decode=" + type, protoFile])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = protoDir,
        };
        using var process = Process.Start(start)!;
        process.StandardInput.BaseStream.Write(bytes);
        // protoc reads the message until end of input; left open, the pipe would keep it waiting
        // while ReadToEnd below waits for it.
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "protoc did not finish");
        Assert.True(process.ExitCode == 0, error);
        return output;
    }

    private static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        // Climbs from the build output to the nearest folder holding the solution file; Parent is
        // null above the drive root, which ends the loop in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LearningApp.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("LearningApp.slnx not found above the test folder.");
    }

    private static string Executable()
    {
        var packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES")
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        // Takes the version from the central package list so the path follows package upgrades;
        // Single throws if Grpc.Tools is listed twice or not at all.
        var version = System.Xml.Linq.XDocument.Load(Path.Combine(Root, "Directory.Packages.props"))
            .Descendants("PackageVersion").Single(p => (string?)p.Attribute("Include") == "Grpc.Tools").Attribute("Version")!.Value;
        var platform = OperatingSystem.IsWindows() ? "windows_x64" : OperatingSystem.IsMacOS() ? "macosx_x64" : "linux_x64";
        var path = Path.Combine(packages, "grpc.tools", version, "tools", platform, OperatingSystem.IsWindows() ? "protoc.exe" : "protoc");
        Assert.True(File.Exists(path), "protoc not found at " + path);
        return path;
    }
}
