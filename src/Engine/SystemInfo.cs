namespace Engine;

public static class SystemInfo
{
    // A random identifier made on first use and kept in the data folder ("device-id").
    public static string deviceUniqueIdentifier
    {
        get
        {
            // The visitor sign-in derives from it: only the user may read it.
            var path = Path.Combine(Application.persistentDataPath, "device-id");
            if (File.Exists(path))
            {
                if (!OperatingSystem.IsWindows() && File.GetUnixFileMode(path) != CredentialStore.OwnerOnly)
                    File.SetUnixFileMode(path, CredentialStore.OwnerOnly);
                var stored = File.ReadAllText(path).Trim();
                if (stored.Length > 0) return stored;
            }
            var id = Guid.NewGuid().ToString("N");
            AtomicFile.WriteAllText(path, id, CredentialStore.OwnerOnly);
            return id;
        }
    }

    public static string deviceModel => "Desktop";
    public static string deviceName => Environment.MachineName;
    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    // Whole megabytes free on the drive of the data folder.
    public static long freeDiskSpaceMB
    {
        get
        {
            Directory.CreateDirectory(Application.persistentDataPath);
            var drive = new DriveInfo(Path.GetFullPath(Application.persistentDataPath));
            return drive.AvailableFreeSpace / (1024 * 1024);
        }
    }
}
