using System.Diagnostics;
using Google.Protobuf;

namespace App.Tests.Proto;

// The protobuf compiler reads the schema source on its own: its decoding of our bytes confirms
// field names and numbers independently of the generated classes.
public class ProtocCrossCheckTests
{
    [Theory]
    [InlineData("WXLoginResp, success and new player", "network.WXLoginResp", "result: SUCCESS|isNewPlayer: true")]
    [InlineData("UserAccountResp, success, member, sky 3", "network.UserAccountResp", "result: SUCCESS|vipState: 1|bgId: 3")]
    [InlineData("UserAccountResp, 64-bit coins", "network.UserAccountResp", "goldCoin: 1099511627776")]
    [InlineData("CommonReq, 2010 with body 01", "network.CommonReq", "msgarr {|  cmd: 2010|  body: \"\\001\"|}")]
    [InlineData("CommonReq with uid and token", "network.CommonReq", "uid: \"u\"|token: \"t\"|msgarr {|  cmd: 1005|}")]
    [InlineData("UserSubSystemResp, card and artifact", "network.UserSubSystemResp", "result: SUCCESS|typeList: SubSystem_CARD|typeList: SubSystem_ARTIFACT")]
    [InlineData("TutorialInfo, card tutorial at 3", "network.TutorialInfo", "type: TutorialType_Card|footprint: 3")]
    [InlineData("LoginUserInfo, appChannel ab", "network.LoginUserInfo", "appChannel: \"ab\"")]
    [InlineData("WXBindResp, sign -1", "network.WXBindResp", "sign: -1")]
    [InlineData("PhoneBindCodeResp, success and issued", "network.PhoneBindCodeResp", "result: SUCCESS|state: CODE_SUCCESS")]
    [InlineData("TestCommonResp with user", "network.TestCommonResp", "user {|  nickname: \"a\"|}")]
    [InlineData("CreateCourseInfoReq, course 10101 with cards 1 2", "network.CreateCourseInfoReq", "courseId: 10101|card: 1|card: 2")]
    public void The_compiler_decodes_our_bytes_the_same_way(string golden, string type, string text)
    {
        var bytes = GoldenMessages.Cases[golden].Build().ToByteArray();

        Assert.Equal(text.Replace('|', '\n') + "\n", Decode(type, bytes));
    }

    private static string Decode(string type, byte[] bytes)
    {
        var protoDir = Path.Combine(RepositoryRoot(), "src", "App", "proto");
        var start = new ProcessStartInfo(Protoc(), ["-I", protoDir, "--decode=" + type, "network.proto"])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = protoDir,
        };
        using var process = Process.Start(start)!;
        process.StandardInput.BaseStream.Write(bytes);
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "protoc did not finish");
        Assert.True(process.ExitCode == 0, error);
        return output;
    }

    private static string Protoc()
    {
        var packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES")
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        var version = System.Xml.Linq.XDocument.Load(Path.Combine(RepositoryRoot(), "Directory.Packages.props"))
            .Descendants("PackageVersion").Single(p => (string?)p.Attribute("Include") == "Grpc.Tools").Attribute("Version")!.Value;
        var platform = OperatingSystem.IsWindows() ? "windows_x64" : OperatingSystem.IsMacOS() ? "macosx_x64" : "linux_x64";
        var path = Path.Combine(packages, "grpc.tools", version, "tools", platform, OperatingSystem.IsWindows() ? "protoc.exe" : "protoc");
        Assert.True(File.Exists(path), "protoc not found at " + path);
        return path;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LearningApp.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Repository root not found above " + AppContext.BaseDirectory);
    }
}
