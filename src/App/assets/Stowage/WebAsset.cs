using System.Text;
using AppFramework.Lua;
using Engine.Bundles;

namespace Plugins.Stowage;

// An asset read from an address ("http://", "https://", "file://" ...): text for a text type, bytes otherwise.
// The transfer runs in the background; its result is only read on the main thread, when polled.
[NoHotfix]
public class WebAsset : Asset
{
    private static readonly HttpClient Client = new();
    private Task<byte[]>? _www;

    public override bool isDone
    {
        get
        {
            switch (loadState)
            {
                case LoadState.Init:
                    return false;
                case LoadState.LoadAsset:
                    if (_www is null || !_www.IsCompleted)
                        return false;
                    if (!_www.IsCompletedSuccessfully)
                        return true;
                    if (assetType == typeof(TextAsset) || assetType == typeof(string))
                        text = Encoding.UTF8.GetString(_www.Result);
                    else
                        bytes = _www.Result;
                    loadState = LoadState.Loaded;
                    return true;
                default:
                    return true;
            }
        }
    }

    public override float progress => _www is { IsCompleted: true } ? 1 : 0;

    public override string error
    {
        get => _www is { IsFaulted: true } ? _www.Exception!.InnerException?.Message ?? "download failed" : base.error;
        set => base.error = value;
    }

    protected internal override void Load()
    {
        _www = Fetch(name);
        loadState = LoadState.LoadAsset;
    }

    protected internal override void Unload()
    {
        (asset as IDisposable)?.Dispose();
        asset = null;
        _www = null;
        text = "";
        bytes = [];
    }

    private static Task<byte[]> Fetch(string address)
    {
        if (address.StartsWith("jar:file://", StringComparison.Ordinal))
            address = address["jar:".Length..];
        var uri = new Uri(address);
        return uri.IsFile ? File.ReadAllBytesAsync(uri.LocalPath) : Client.GetByteArrayAsync(uri);
    }
}
