/*
 * Checks the data folder at two levels. The first tests call DataFolder.Open inside the test
 * process and look at the returned object, the problem text and the folder's Unix mode. The others
 * start Desktop.dll as a separate process through RunProgram and judge it by its exit code, its
 * error output and the files it leaves. Paths the tests create lie under one temporary root per
 * test, which Dispose removes.
 */
using Desktop;

namespace EndToEnd;

// The user data folder the program starts with: made private, refused with a message when it cannot be
// used, and held against a second copy of the app.
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Equals octal 700. The execute bit is part of it because a Unix folder cannot be entered
    /// without it.
    /// </summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly string root = Directory.CreateTempSubdirectory("endtoend-data-").FullName;

    public void Dispose() => SharedContent.TryDelete(root);

    [Fact]
    public void A_missing_folder_is_made_readable_by_its_user_only()
    {
        // Windows has no Unix file modes and File.GetUnixFileMode throws there, so the test
        // returns early and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(root, "new", "data");

        using var data = DataFolder.Open(path, out var problem);

        Assert.Null(problem);
        Assert.Equal(path, data!.Path);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_folder_used_before_is_closed_to_other_users_and_other_folders_keep_their_mode()
    {
        if (OperatingSystem.IsWindows()) return;
        var used = Directory.CreateDirectory(Path.Combine(root, "used")).FullName;
        // This file is the only difference between the two folders, so it alone decides which one
        // Open closes to others.
        File.WriteAllText(Path.Combine(used, "device-id"), "x");
        var other = Directory.CreateDirectory(Path.Combine(root, "other")).FullName;
        // Octal 755, which lets other users read and enter. Setting it explicitly keeps the
        // process's umask from deciding the starting mode.
        File.SetUnixFileMode(used, (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(other, (UnixFileMode)0b111_101_101);

        using (DataFolder.Open(used, out _)) Assert.Equal(OwnerOnly, File.GetUnixFileMode(used));
        using (DataFolder.Open(other, out _)) Assert.Equal((UnixFileMode)0b111_101_101, File.GetUnixFileMode(other));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_until_the_first_ends()
    {
        var path = Path.Combine(root, "shared");
        var first = DataFolder.Open(path, out _);
        Assert.NotNull(first);

        // The first object still holds the folder here, so Open returns null and gives its reason
        // through problem. After first is disposed, the same call succeeds and problem is null
        // again.
        Assert.Null(DataFolder.Open(path, out var problem));
        Assert.Contains("Another copy of the app is already running", problem);

        first.Dispose();
        using var again = DataFolder.Open(path, out problem);
        Assert.NotNull(again);
        Assert.Null(problem);
    }

    /// <summary>
    /// Each row is a --data value and a piece of the message expected for it. The word "file"
    /// stands for a path the test fills in, since this static member cannot reach the instance's
    /// root. On Linux, /proc accepts no new entries even from the superuser, so those rows do not
    /// depend on who runs the tests.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "file", "is a file, not a folder" },
        { "/proc/learningapp-data/x", "cannot be made" },
        { "/proc", "is not writable" },
    };

    // A process of the built program: what is wrong is said on stderr and the exit code is not 0.
    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_data_folder_ends_the_program_with_a_message(string data, string message)
    {
        if (data == "file")
        {
            data = Path.Combine(root, "a-file");
            File.WriteAllText(data, "");
        }

        var (code, error) = RunProgram(root, "--data", data, "--headless", "--frames", "1");

        Assert.Equal(1, code);
        Assert.Contains(message, error);
        Assert.DoesNotContain("Unhandled exception", error);
    }

    [Fact]
    public void The_program_refuses_to_run_beside_another_copy_on_the_same_folder()
    {
        var path = Path.Combine(root, "busy");
        using var running = DataFolder.Open(path, out _);
        // A known text in the log makes any write, truncation or renaming by the refused process
        // show up in the last assertion.
        File.WriteAllText(Path.Combine(path, Launcher.LogFileName), "the first copy's log\n");

        var (code, error) = RunProgram(root, "--data", path, "--headless", "--frames", "1");

        Assert.Equal(1, code);
        Assert.Contains("Another copy of the app is already running", error);
        // The refused copy touched nothing of the running one.
        Assert.Equal("the first copy's log\n", File.ReadAllText(Path.Combine(path, Launcher.LogFileName)));
    }

    // Without --data and with no data folder yet, the standard one is made; nothing lands in the current directory.
    [Fact]
    public void Without_data_the_standard_folder_is_made_and_the_current_directory_stays_clean()
    {
        var home = Path.Combine(root, "home-data");
        var cwd = Directory.CreateDirectory(Path.Combine(root, "cwd")).FullName;

        // Two starts are needed: the second must accept the folder the first made, and only then
        // is there an earlier log to keep as Player.1.log. XDG_DATA_HOME points into the test
        // root, so the user's real data folder stays out of it.
        for (var start = 0; start < 2; start++)
        {
            var (code, error) = RunProgram(cwd, ["--demo", "shapes", "--headless", "--frames", "1"], ("XDG_DATA_HOME", home));
            Assert.True(code == 0, error);
        }

        var data = Path.Combine(home, "LearningApp");
        // One log per start: this one and the one before.
        Assert.True(File.Exists(Path.Combine(data, Launcher.LogFileName)));
        Assert.True(File.Exists(Path.Combine(data, "Player.1.log")));
        if (!OperatingSystem.IsWindows()) Assert.Equal(OwnerOnly, File.GetUnixFileMode(data));
        Assert.Empty(Directory.EnumerateFileSystemEntries(cwd));
    }

    private static (int Code, string Error) RunProgram(string workingDirectory, params string[] args) => RunProgram(workingDirectory, args, []);

    private static (int Code, string Error) RunProgram(string workingDirectory, string[] args, params (string Name, string Value)[] environment)
    {
        // A null exit code means the 60 seconds ran out and becomes an exception, and the using
        // still disposes the process. ToDictionary throws if a variable name is given twice.
        using var run = new TestSupport.ProgramProcess("Desktop.dll", args, environment.ToDictionary(e => e.Name, e => (string?)e.Value), workingDirectory);
        var code = run.WaitForExit(TimeSpan.FromSeconds(60)) ?? throw new TimeoutException("The program did not end.");
        return (code, run.Errors);
    }
}
