using Engine;

// The login token of the current user, kept only in the engine's credential store (a file only the
// user can read), under the user id followed by "_UserToken"; never in the preferences or the log.
public static class UserToken
{
    public const string UserIdKey = "userID";
    public const string Suffix = "_UserToken";

    public static string CurrentUserId => PlayerPrefs.GetString(UserIdKey, "");

    public static string EntryName(string userId) => userId + Suffix;

    public static void Write(string? token) => CredentialStore.Set(EntryName(CurrentUserId), token ?? "");

    // The empty text when the current user has no token.
    public static string Read() => CredentialStore.Get(EntryName(CurrentUserId)) ?? "";

    // Replaces every occurrence of the current token in a text, for texts that leave the process.
    public static string Scrub(string text)
    {
        var token = Read();
        return token.Length < 4 ? text : text.Replace(token, PersonalData.Mask, StringComparison.Ordinal);
    }
}
