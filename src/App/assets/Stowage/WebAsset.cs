/*
 * Reads one address into text or bytes, started by Load and completed by polling isDone. Load
 * picks the source: a local file is read at once into fileData, a web address gets a request kept
 * in _www, and a refusal or read error ends up in failure. The isDone getter does the last step,
 * turning the body into text or bytes when it first finds the data there. Unload drops the request
 * and the data.
 */
using System.Net;
using WebRequest = Engine.WebRequest;
using System.Text;
using AppFramework.Lua;
using Engine;
using Engine.Bundles;

namespace Plugins.Stowage;

// An asset read from an address: text for a text type, bytes otherwise. "http(s)://" goes through the
// engine's web request (done in the frame pump); "file://" and "jar:file://" read the local file.
[NoHotfix]
public class WebAsset : Asset
{
    private WebRequest? _www;
    private byte[]? fileData;
    private string? failure;

    /// <summary>
    /// Reading this property has an effect: it stores the result and moves loadState to Loaded, so
    /// the body is converted once.
    /// </summary>
    public override bool isDone
    {
        get
        {
            switch (loadState)
            {
                case LoadState.Init:
                    return false;
                case LoadState.LoadAsset:
                    if (failure is not null)
                        return true;
                    // A file read leaves _www null, so it passes this test and is done on the
                    // first poll.
                    if (_www is { isDone: false })
                        return false;
                    if (error.Length > 0)
                        return true;
                    var body = fileData ?? _www?.data ?? [];
                    if (assetType == typeof(TextAsset) || assetType == typeof(string))
                        text = new TextAsset(Path.GetFileNameWithoutExtension(name), body).text;
                    else
                        bytes = body;
                    loadState = LoadState.Loaded;
                    return true;
                default:
                    return true;
            }
        }
    }

    public override float progress => failure is not null || fileData is not null ? 1 : _www?.downloadProgress ?? 0;

    /// <summary>
    /// A local failure wins over the request's error, and a value set here shows only while both
    /// are null.
    /// </summary>
    public override string error
    {
        get => failure ?? _www?.error ?? base.error;
        set => base.error = value;
    }

    protected internal override void Load()
    {
        loadState = LoadState.LoadAsset;
        var address = name.StartsWith("jar:", StringComparison.Ordinal) ? name["jar:".Length..] : name;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            failure = "Not an address: " + name;
        else if (uri.IsFile)
            ReadFile(uri.LocalPath);
        else if (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri))
        {
            // Reached by https to any host, but by http only for loopback, since && binds before
            // ||.
            _www = WebRequest.Get(uri.AbsoluteUri);
            _www.SendWebRequest();
        }
        else
            failure = uri.Scheme == Uri.UriSchemeHttp
                ? "Refused " + name + ": plain http is allowed for this machine only; use https."
                : "Unsupported address: " + name;
    }

    protected internal override void Unload()
    {
        (asset as IDisposable)?.Dispose();
        asset = null;
        _www?.Dispose();
        _www = null;
        fileData = null;
        text = "";
        bytes = [];
    }

    private void ReadFile(string path)
    {
        try
        {
            fileData = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
        }
    }

    /// <summary>
    /// DnsSafeHost gives an IPv6 host without its brackets, the form IPAddress can parse.
    /// </summary>
    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address);
}
