using Engine;

namespace Download;

// The free-disk-space query (the default of AppServices.AvailableMegabytes): whole megabytes free where downloads are stored.
public static class DiskSpace
{
    public static long FreeUnderDataFolder()
    {
        try
        {
            var folder = Path.GetFullPath(Application.persistentDataPath);
            Directory.CreateDirectory(folder);
            return new DriveInfo(folder).AvailableFreeSpace / 1024 / 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogWarning("Free disk space unknown, the download goes ahead: " + e.Message);
            return long.MaxValue;
        }
    }
}
