namespace Engine.Bundles;

// Turns the bytes of one kind of asset into its object; Unload frees what Decode made.
public interface IAssetDecoder
{
    object? Decode(BundleEntry entry);
    void Unload(object asset);
}
