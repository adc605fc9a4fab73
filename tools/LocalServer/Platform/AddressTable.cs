using System.Collections.Concurrent;

namespace LocalServer.Platform;

// The app's address table as this server answers it: each key's path on this server, made absolute
// with the address the request came in on. Keys not listed keep the app's own values.
public sealed class AddressTable
{
    public const string StartPath = "/appApi/urls";
    public const string ErrorCollectionPath = "/simpleApi/v2/collectError/";

    private readonly ConcurrentDictionary<string, string> paths = new(StringComparer.Ordinal)
    {
        ["StartUrl"] = StartPath,
        ["ApiUrl"] = Routes.Api,
        ["CdnWarnUrl"] = Routes.CdnWarning,
        ["ErrInfoUrl"] = ErrorCollectionPath,
    };

    // Other parts of the server add the roles they serve (content, store page ...).
    public void Set(string key, string path) => paths[key] = path;

    public void Remove(string key) => paths.TryRemove(key, out _);

    public IReadOnlyDictionary<string, string> Resolve(string baseUrl) =>
        paths.OrderBy(p => p.Key, StringComparer.Ordinal).ToDictionary(p => p.Key, p => baseUrl.TrimEnd('/') + p.Value);
}
