/// <summary>
/// The contract SystemManager drives: a registry key, then OnRegister and later OnRemove.
/// </summary>
public interface ISystem
{
    string SystemName { get; }
    void OnRegister(object? param);
    void OnRemove();
}
