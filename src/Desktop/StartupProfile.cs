using System.Runtime;
using Engine;

namespace Desktop;

// The runtime's multi-core JIT over the start: a run records the methods it compiles, and the next
// run of the same build has them compiled on other cores before the main thread asks for them
// (ahead-of-time code leaves generic code over other assemblies' types, marshalling stubs and the
// like to the JIT). The recording is kept in the data folder's content cache, beside what the build
// left there, and covers the start and the first seconds after the boot. The runtime writes it
// under a name of its own, which then takes the kept one's place whole, so a run killed while
// writing leaves the last recording as it was. The runtime skips a recording of another build or
// one it cannot read, and records nothing on a single core. A start that built the content records
// the build too, which the next start's compiling gains less from; that start records a clean one.
public sealed class StartupProfile : IDisposable
{
    public const string FileName = "startup.jitprofile";
    public const string RecordingName = FileName + ".run";
    private static readonly TimeSpan Covered = TimeSpan.FromSeconds(10);

    private readonly string kept;
    private readonly string recording;
    private readonly Timer timer;
    private int stopped;

    private StartupProfile(string kept, string recording)
    {
        this.kept = kept;
        this.recording = recording;
        timer = new Timer(_ => Stop(), null, Timeout.Infinite, Timeout.Infinite);
    }

    // Plays the last recording in folder back while recording this run; null when the folder cannot
    // be used (the run is then only slower to start).
    public static StartupProfile? Start(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var (kept, recording) = (Path.Combine(folder, FileName), Path.Combine(folder, RecordingName));
            // The runtime reads the recording it is given and writes the new one under the same name.
            if (File.Exists(kept)) File.Copy(kept, recording, overwrite: true);
            else File.Delete(recording);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(RecordingName);
            return new StartupProfile(kept, recording);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The start is not recorded for the next one: {e.Message}");
            return null;
        }
    }

    // The recording goes on for a while after the app has booted (a content build before it can take
    // longer than that), then ends.
    public void StopAfterBoot() => timer.Change(Covered, Timeout.InfiniteTimeSpan);

    // Ends the recording (the runtime writes it then) and keeps it for the next run; once only.
    public void Stop()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        timer.Dispose();
        ProfileOptimization.StartProfile(null);
        try
        {
            if (File.Exists(recording)) File.Move(recording, kept, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"This start's recording is not kept: {e.Message}");
        }
    }

    public void Dispose() => Stop();
}
