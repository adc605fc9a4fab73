// What start-up and shut-down need of the asset manager.
public interface IAssetsLifecycle
{
    void Initialize();
    void Dispose();
}
