// A loader of any engine object, without holder.
public class CommonAssetLoader(string assetName, bool async) : AssetLoader<Engine.Object>(assetName, null, async);
