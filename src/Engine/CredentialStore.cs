namespace Engine;

// Secrets such as the login token, kept apart from the preferences in "credentials.json" of the data
// folder, a file only its user can read and write (mode 0600). Every change is written at once.
public static class CredentialStore
{
    internal const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static Core.KeyValueFile Store => World.Current.Credentials;

    public static string? Get(string key) => Store.Has(key) ? Store.GetString(key, "") : null;

    public static bool Has(string key) => Store.Has(key);

    public static void Set(string key, string value)
    {
        Store.SetString(key, value);
        Store.Save();
    }

    public static void Delete(string key)
    {
        Store.Delete(key);
        Store.Save();
    }

    internal static string FilePath => Store.Path;
}
