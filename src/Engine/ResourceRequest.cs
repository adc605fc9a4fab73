namespace Engine;

// A load of a built-in resource; built-in resources are in memory, so it is done when made.
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest(Object? asset)
    {
        this.asset = asset;
        Complete();
    }

    public Object? asset { get; }
}
