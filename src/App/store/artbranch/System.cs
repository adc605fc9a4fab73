namespace ChooseArtBranch;

// The art-branch picker: registering it opens the window; the proxy goes with the system.
[RequireProxy(typeof(Proxy))]
[AppFramework.Lua.LuaOpen]
public class System : BaseSystem
{
    public override void OnRegister(object? param)
    {
        base.OnRegister(param);
        RegisterMediator<Mediator>();
    }

    public override void OnRemove()
    {
        base.OnRemove();
        RemoveMediator<Mediator>();
    }
}
