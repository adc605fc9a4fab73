using System.Security.Cryptography;

namespace ContentBuild.Signing;

// Where the content signing key lives: the PEM file named by LEARNINGAPP_CONTENT_SIGNING_KEY, or by default a
// development key generated into the user's data folder (never into the repository), readable by the user only.
public static class SigningKeySettings
{
    public const string EnvironmentVariable = "LEARNINGAPP_CONTENT_SIGNING_KEY";
    public const string DefaultFileName = "content-signing-key.pem";
    public const int KeyBits = 3072;

    public static string DefaultPath => Path.Combine(Engine.HostOptions.DefaultDataPath, DefaultFileName);

    // The named key, else the development key of that data folder (the standard one when none is given).
    public static string KeyPath(string? dataFolder = null) =>
        Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } path ? Path.GetFullPath(path)
        : dataFolder is null ? DefaultPath : Path.Combine(Path.GetFullPath(dataFolder), DefaultFileName);

    public static RSA LoadOrCreate(string path)
    {
        if (!File.Exists(path))
            Create(path);
        var key = RSA.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new ContentBuildException($"The content signing key {path} is not a PEM RSA private key: {e.Message}");
        }
    }

    // Written beside the target and moved in without overwriting: two builds at once keep the first key.
    private static void Create(string path)
    {
        using var key = RSA.Create(KeyBits);
        var folder = Path.GetDirectoryName(path)!;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new StreamWriter(temp, System.Text.Encoding.ASCII, options))
            file.Write(key.ExportPkcs8PrivateKeyPem());
        try
        {
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(temp);
        }
    }
}
