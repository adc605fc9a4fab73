using Mvc;

// A feature module. Its commands and proxies come from its [RequireCommand] and [RequireProxy]
// declarations; its sub-systems live in its own registry and go when it goes.
public class BaseSystem : ISystem
{
    protected readonly SystemManager systemManager = new();

    public BaseSystem() => SystemName = Name;

    public virtual string SystemName { get; }

    public string Name => ClassName.Of(GetType());

    public virtual void OnRegister(object? param) { }

    public virtual void OnRemove() => systemManager.RemoveAll();

    public void RegisterSubSystem<T>(object? param = null) where T : ISystem => systemManager.RegisterSystem(typeof(T), param);

    public void RemoveSubSystem<T>() where T : ISystem => systemManager.RemoveSystem(typeof(T));

    public void RegisterMediator<T>() where T : IMediator, new() => AppFacade.GetInstance().RegisterMediator<T>();

    public IMediator? RemoveMediator<T>() where T : IMediator => AppFacade.GetInstance().RemoveMediator<T>();
}
