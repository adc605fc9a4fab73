using System.Buffers;
using System.Text;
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

    // Written field by field: the reflection serializer's first use alone would cost tens of milliseconds at start.
    public static string For(string baseUrl)
    {
        var root = baseUrl.TrimEnd('/');
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteBoolean("UseRemoteUrls", true);
            json.WriteBoolean("IsReview", false);
            json.WriteNumber("ServerVersion", 1);
            json.WriteString("StartUrl", root + StartPath);
            json.WriteString("ApiUrl", root + ApiPath);
            json.WriteString("UpdateUrl", root + UpdatePath);
            json.WriteString("ErrInfoUrl", root + ErrInfoPath);
            json.WriteString("CdnWarnUrl", root + CdnWarnPath);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
