// An untyped loader without holder.
public class CommonAssetLoader(string assetName, bool async) : AssetLoader<object>(assetName, null, async);
