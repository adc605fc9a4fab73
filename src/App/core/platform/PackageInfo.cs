/*
 * Holds one shared table of settings, filled in layers: the field initialisers, then the bundled
 * resource on first use of inst, then the server's reply. RequestRemoteUrls is a coroutine that
 * keeps asking until Apply can read a reply as a JSON object. Apply lists the known keys in the
 * text, reads the text into a scratch table and copies over just the fields that pass Acceptable,
 * so a bad reply or a bad value leaves the settings in use as they were.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Engine;

namespace GameSystems.App;

// The table of server and content addresses by role, read from the app's resource "PackageInfo" and
// refreshed from the game server at launch, key by key.
[AppFramework.Lua.LuaOpen]
public class PackageInfo
{
    public const string ResourceName = "PackageInfo";
    public const string AlertText = "无法连接到服务器，点击确定重试。\nURL:{0}\nERROR:{1}";
    public const string AlertTitle = "网络错误";
    public const float RequestTimeout = 5f;

    // An unreadable reply is asked again after a pause that doubles up to this cap, and every
    // third one in a row shows the network alert.
    public const float FirstRetryPause = 1f;
    public const float MaxRetryPause = 30f;
    public const int UnreadableRepliesBeforeAlert = 3;

    public bool UseRemoteUrls = true;
    public bool IsReview;
    public int ServerVersion = 1;
    public string StartUrl = "https://api.lumenfold.example/appApi/urls";
    public string ApiUrl = "https://api.lumenfold.example/quelvaneApp";
    public string UpdateUrl = "https://content.lumenfold.example/dev";
    public string PaymentUrl = "https://api.lumenfold.example/appSell/";
    public string VersionUpgrade = "https://api.lumenfold.example/common_app/update_conf.json";
    public string NoticeUrl = "https://api.lumenfold.example/notice/";
    public string ActivityUrl = "https://api.lumenfold.example/liuyiActive/";
    public string ErrInfoUrl = "https://api.lumenfold.example/simpleApi/v2/collectError/";
    public string CdnWarnUrl = "https://api.lumenfold.example/appApi/conf/warning";
    public string PrivacyAgreementUrl = "https://api.lumenfold.example/common/currencyAgreement/";

    /// <summary>
    /// Neither this field nor RawJsonString is in Keys, so Apply does not set them from a reply.
    /// </summary>
    [NonSerialized] public string BranchName = "";
    [NonSerialized] public string? RawJsonString;

    /// <summary>
    /// Each name must match a public instance field exactly, because Apply finds the field by this
    /// name and does not expect a miss. A new field takes server values once it is listed here.
    /// </summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        "UseRemoteUrls", "IsReview", "ServerVersion", "StartUrl", "ApiUrl", "UpdateUrl", "PaymentUrl", "VersionUpgrade",
        "NoticeUrl", "ActivityUrl", "ErrInfoUrl", "CdnWarnUrl", "PrivacyAgreementUrl",
    ];

    private static PackageInfo? instance;

    public static PackageInfo inst => instance ??= FromResource();

    public static PackageInfo FromResource()
    {
        var text = Resources.LoadText(ResourceName)
            ?? throw new InvalidOperationException($"The app resource \"{ResourceName}\" is missing.");
        var table = new PackageInfo();
        JsonUtility.FromJsonOverwrite(text, table);
        return table;
    }

    // Forgets the table, so the next use reads the resource again (tests, a fresh process).
    public static void Reset() => instance = null;

    public static IEnumerator RequestRemoteUrls()
    {
        if (!inst.UseRemoteUrls) yield break;
        // Built once, so every retry asks the same address.
        var address = RefreshQuery.Build(inst.StartUrl, Application.version, inst.ServerVersion);
        Debug.Log("PackageInfo request: " + address);
        // Counts unreadable replies for this run; a failed request neither raises nor resets it.
        var unreadable = 0;
        while (true)
        {
            using var request = WebRequest.Get(address);
            request.timeout = RequestTimeout;
            yield return request.SendWebRequest();
            if (request.errorKind != WebRequestError.None)
            {
                Debug.LogError($"PackageInfo request failed: {request.error}");
                // The alert itself is the wait, with no added pause: the next request starts once
                // it has finished.
                yield return AppAlert.Show(string.Format(AlertText, address, request.error), AlertTitle);
                continue;
            }
            var text = request.text ?? "";
            Debug.Log("PackageInfo reply: " + text);
            // Kept before parsing, so it holds the latest reply even when that could not be read.
            inst.RawJsonString = text;
            try
            {
                inst.Apply(text);
                // Rejected keys do not throw, so a readable object ends the loop even if none of
                // its values was taken.
                yield break;
            }
            catch (FormatException e)
            {
                unreadable++;
                Debug.LogWarning($"PackageInfo reply could not be read ({e.Message}); asking again.");
            }
            // The count is at least 1 here, so replies 3, 6, 9 and so on show the alert. The waits
            // stand after the catch because C# allows no yield return inside a try block that has
            // one.
            if (unreadable % UnreadableRepliesBeforeAlert == 0)
                yield return AppAlert.Show(string.Format(AlertText, address, "unreadable reply"), AlertTitle);
            yield return new WaitForSeconds(RetryPause(unreadable));
        }
    }

    /// <summary>
    /// Gives 1, 2, 4, 8 and 16 seconds for counts 1 to 5, then 30, since count 6 would give 32. A
    /// count of 0 uses exponent 0 and gives 1.
    /// </summary>
    public static float RetryPause(int unreadableReplies) =>
        Math.Min(MaxRetryPause, FirstRetryPause * MathF.Pow(2, Math.Max(0, unreadableReplies - 1)));

    // Overwrites the fields whose keys the reply holds; addresses that fail the policy and values of the
    // wrong kind keep the current value and are logged. Throws FormatException when the text is no JSON object.
    public IReadOnlyList<string> Apply(string json)
    {
        // Runs first because it throws on text that is no JSON object, before any setting is
        // changed.
        var present = PresentKeys(json);
        var read = new PackageInfo();
        try
        {
            JsonUtility.FromJsonOverwrite(json, read);
        }
        catch (Exception e) when (e is ArgumentException or OverflowException)
        {
            // Gives callers one exception type, the one RequestRemoteUrls answers with a retry.
            throw new FormatException(e.Message, e);
        }
        var applied = new List<string>();
        foreach (var (key, value) in present)
        {
            var field = typeof(PackageInfo).GetField(key, BindingFlags.Public | BindingFlags.Instance)!;
            if (!Acceptable(field, value, read))
            {
                Debug.LogWarning($"PackageInfo key {key} rejected: {Describe(field, value)}");
                continue;
            }
            field.SetValue(this, field.GetValue(read));
            applied.Add(key);
        }
        Debug.Log("PackageInfo applied keys: " + (applied.Count == 0 ? "(none)" : string.Join(", ", applied)));
        return applied;
    }

    private static List<(string key, JsonValueKind kind)> PresentKeys(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the reply is not a JSON object");
            var keys = new List<(string, JsonValueKind)>();
            // Names match case-sensitively, unknown members are skipped, and a repeated one is
            // listed once.
            foreach (var member in document.RootElement.EnumerateObject())
                if (Keys.Contains(member.Name) && !keys.Exists(k => k.Item1 == member.Name)) keys.Add((member.Name, member.Value.ValueKind));
            return keys;
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
    }

    private static bool Acceptable(FieldInfo field, JsonValueKind kind, PackageInfo read)
    {
        if (field.FieldType == typeof(bool)) return kind is JsonValueKind.True or JsonValueKind.False;
        if (field.FieldType == typeof(int)) return kind == JsonValueKind.Number;
        // The keys left are addresses. The JSON kind comes from the reply, the address itself from
        // the scratch table, so the value tested is the very one Apply copies.
        return kind == JsonValueKind.String && AddressPolicy.IsAcceptable((string?)field.GetValue(read));
    }

    // Addresses are not secret, but only the scheme and host are needed to see why one was refused.
    private static string Describe(FieldInfo field, JsonValueKind kind) =>
        field.FieldType == typeof(string) && kind == JsonValueKind.String
            ? "only https addresses (http on loopback) are taken"
            : $"expected a {(field.FieldType == typeof(string) ? "text" : field.FieldType.Name)}, got {kind}";
}
