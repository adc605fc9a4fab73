using System.Collections;
using Engine;
using Plugins.Stowage;

// Loads one asset by path and ties it to the scene object the holder function names; the loader's
// own reference goes back on a later frame, so an asset nobody holds is unloaded soon after it arrives.
public class AssetLoader<T> : IEnumerator where T : class
{
    private readonly string path;
    private readonly Func<T?, GameObject?>? holderFunction;

    public AssetLoader(string assetName, Func<T?, GameObject?>? holderFunction = null, bool async = false)
    {
        path = assetName;
        this.holderFunction = holderFunction;
        IsDone = false;
        Debug.Log("资源路径" + assetName);
        if (async)
        {
            asset = Assets.LoadAsync(assetName, typeof(T));
            if (asset is null)
                IsDone = true;
            else
                asset.completed += Arrive;
        }
        else
        {
            asset = Assets.Load(assetName, typeof(T));
            if (asset is null)
                IsDone = true;
            else
                Arrive(asset);
        }
    }

    public bool IsDone { get; private set; }
    public Asset? asset { get; }
    public T? Asset { get; private set; }
    public GameObject? DelegateGO { get; private set; }

    public object? Current => null;

    public bool MoveNext() => !IsDone;

    public void Reset() { }

    public void Require(GameObject holder) => asset?.Require(holder);

    public void Release() => asset?.Release();

    public Asset? GetWrapAsset() => asset;

    private void Arrive(Asset arrived)
    {
        Asset = arrived.asset as T;
        if (arrived.asset is not null && Asset is null)
            Debug.LogError($"Asset {path} is a {arrived.asset.GetType().Name}, not the {typeof(T).Name} asked for.");
        if (holderFunction is not null)
        {
            DelegateGO = holderFunction(Asset);
            arrived.Require(DelegateGO);
        }
        else
            Debug.LogWarning($"Asset {path} was loaded without a holder and will be recycled soon.");
        // The loader's own reference goes back on a later frame, after the caller had its chance to hold it.
        CoroutineHelper.DelayInvoke(arrived.Release, 0f);
        IsDone = true;
    }
}
