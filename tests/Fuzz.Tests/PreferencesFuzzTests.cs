using Engine;
using Xunit.Abstractions;

namespace Fuzz.Tests;

// The preferences file lives in the user's data folder, where anything may have changed it. A file that
// cannot be read is set aside and the app starts with empty preferences; a value no float holds is dropped.
public sealed class PreferencesFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fuzz-prefs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_damaged_preferences_file_is_read_or_set_aside_and_the_app_starts()
    {
        Directory.CreateDirectory(folder);
        string sample;
        using (new HeadlessHost(new HostOptions { ConsoleLog = false, DataPath = folder }))
        {
            PlayerPrefs.SetString("userID", "42");
            PlayerPrefs.SetString("名字", "小明 \"quoted\"");
            PlayerPrefs.SetInt("count", -7);
            PlayerPrefs.SetFloat("volume", 0.75f);
            PlayerPrefs.Save();
        }
        sample = File.ReadAllText(Path.Combine(folder, "prefs.json"));
        Fuzzing.Run("preferences", [System.Text.Encoding.UTF8.GetBytes(sample)], text: true, bytes =>
        {
            foreach (var file in Directory.GetFiles(folder)) File.Delete(file);
            File.WriteAllBytes(Path.Combine(folder, "prefs.json"), bytes);
            using var host = new HeadlessHost(new HostOptions { ConsoleLog = false, DataPath = folder });
            var read = PlayerPrefs.GetString("userID") == "42";
            PlayerPrefs.GetInt("count");
            PlayerPrefs.GetFloat("volume");
            PlayerPrefs.SetInt("after", 1);
            PlayerPrefs.Save();
            return read;
        }, _ => false, output);
    }
}
