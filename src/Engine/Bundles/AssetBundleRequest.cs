namespace Engine.Bundles;

// An asynchronous load inside a bundle. It completes when first polled (on a later frame for a
// caller that polls once a frame); reading asset before that completes it at once.
public sealed class AssetBundleRequest
{
    private Func<object?>? load;
    private object? result;

    internal AssetBundleRequest(Func<object?> load) => this.load = load;

    public bool isDone
    {
        get
        {
            Complete();
            return true;
        }
    }

    public float progress => load is null ? 1f : 0f;

    public object? asset
    {
        get
        {
            Complete();
            return result;
        }
    }

    private void Complete()
    {
        if (load is null)
            return;
        result = load();
        load = null;
    }
}
