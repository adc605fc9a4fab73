// The asset manager as start-up and shut-down see it (AppServices.Assets).
public sealed class AssetsLifecycle : IAssetsLifecycle
{
    public void Initialize() => AssetsManager.Initialize();

    public void Dispose() => AssetsManager.Dispose();
}
