using System.Text.Json;

namespace Desktop;

// The app's packaged address table ("PackageInfo") for a game server at one base address; the
// launch refresh then takes whatever that server hands out.
public static class AddressResource
{
    public const string StartPath = "/appApi/urls";
    public const string ApiPath = "/quelvaneApp";
    public const string UpdatePath = LocalServer.Content.ContentServer.Route;
    public const string ErrInfoPath = "/simpleApi/v2/collectError/";
    public const string CdnWarnPath = "/appApi/conf/warning";

    public static string For(string baseUrl)
    {
        var root = baseUrl.TrimEnd('/');
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["UseRemoteUrls"] = true,
            ["IsReview"] = false,
            ["ServerVersion"] = 1,
            ["StartUrl"] = root + StartPath,
            ["ApiUrl"] = root + ApiPath,
            ["UpdateUrl"] = root + UpdatePath,
            ["ErrInfoUrl"] = root + ErrInfoPath,
            ["CdnWarnUrl"] = root + CdnWarnPath,
        });
    }
}
