/*
 * Gives the app one entry point to commands, proxies, mediators, systems and the script host.
 * Building it installs AppModel, AppController and AppView and registers the start-up and
 * shut-down commands, so Startup and ShutDown only send the notifications that run them. Commands
 * are passed on to AppController and systems to SystemManager, while proxies and mediators go
 * through the framework's base class. The generic lookups search by the ClassName.Of name, so an
 * object is found only if it was registered under that name. PurgeInstance tears the facade down
 * and clears the singletons, after which GetInstance builds a new one.
 */
using GameSystems.App;
using Mvc;

// The one facade of a run: commands, proxies, mediators and systems by name, and the
// services that hang off it. Partial so the UI manager can live in its own file.
[AppFramework.Lua.LuaOpen]
public partial class AppFacade : Facade
{
    // Field initialisers run before the framework's constructor, so the relay and the
    // system registry exist before model, controller and view are initialised.
    private readonly SceneController _sceneController = NewRelay();
    private readonly SystemManager systemManager = new();

    public ILuaHost? LuaFacade { get; set; }

    // Refuse a second facade before its relay subscribes, or the scene events would be sent twice.
    private static SceneController NewRelay() =>
        instance == null ? new SceneController() : throw new InvalidOperationException("Facade Singleton already constructed!");

    public static AppFacade GetInstance() => (AppFacade)GetInstance(() => new AppFacade());

    /// <summary>
    /// The cast holds because InitializeController assigns an AppController; the command methods
    /// fail if they are called before that.
    /// </summary>
    private AppController CommandController => (AppController)controller;

    public void Startup() => SendNotification(NotificationStatics.StartUp);

    public void ShutDown() => SendNotification(NotificationStatics.ShutDown);

    protected override void InitializeModel() => model = AppModel.GetInstance(() => new AppModel());

    protected override void InitializeController()
    {
        // The controller must be assigned before the two registrations, which reach it through
        // CommandController.
        controller = AppController.GetInstance(() => new AppController());
        // Both commands are stored under their ClassName.Of names, so RemoveCommand by class finds
        // them like any other. The start-up command is built through AsyncCommandWrapper, the
        // shut-down command directly.
        RegisterCommand(NotificationStatics.StartUp, ClassName.Of<StartUpCommand>(), () => new AsyncCommandWrapper(typeof(StartUpCommand)));
        RegisterCommand(NotificationStatics.ShutDown, ClassName.Of<ShutDownCommand>(), () => new ShutDownCommand());
    }

    protected override void InitializeView() => view = AppView.GetInstance(() => new AppView());

    /// <summary>
    /// A second call does nothing while a host is set. The host is stored before its StartUp runs,
    /// so code called from there can already reach LuaFacade, and a nested InitLua returns at once.
    /// </summary>
    public void InitLua()
    {
        if (LuaFacade != null) return;
        LuaFacade = AppServices.Current.LuaHostFactory();
        LuaFacade.StartUp();
    }

    public void ShutDownLua()
    {
        if (LuaFacade == null) return;
        LuaFacade.ShutDown();
        // Cleared only after ShutDown, so the host stays reachable while it stops; a later InitLua
        // then asks the factory for a new one.
        LuaFacade = null;
    }

    public void DisposeUIManager() => DisposeUI();

    // The UI manager's file fills this in: dispose the manager if there is one and forget it.
    partial void DisposeUI();

    // Commands

    public override void RegisterCommand(string notificationName, Func<ICommand> factory) =>
        throw new NotImplementedException("RegisterCommand needs a command name or a command class.");

    /// <summary>
    /// CommandFactory picks how the object is made on each dispatch: a class derived from
    /// BaseAsyncCommand gets a new AsyncCommandWrapper, any other is created through its
    /// parameterless constructor and cast to ICommand.
    /// </summary>
    public void RegisterCommand(string notificationName, Type commandType) =>
        RegisterCommand(notificationName, ClassName.Of(commandType), CommandFactory(commandType));

    public void RegisterCommand<T>(string notificationName) => RegisterCommand(notificationName, typeof(T));

    public void RegisterCommand(string notificationName, string commandName, Func<ICommand> factory) =>
        CommandController.RegisterCommand(notificationName, commandName, factory);

    /// <summary>
    /// Derives the name just as registration by type does, so the two match; a command registered
    /// under a custom name has to be removed by that name.
    /// </summary>
    public void RemoveCommand(string notificationName, Type commandType) =>
        RemoveCommand(notificationName, ClassName.Of(commandType));

    public void RemoveCommand<T>(string notificationName) => RemoveCommand(notificationName, typeof(T));

    public void RemoveCommand(string notificationName, string commandName) =>
        CommandController.RemoveCommand(notificationName, commandName);

    public bool HasCommand(string notificationName, string commandName) =>
        CommandController.HasCommand(notificationName, commandName);

    // A class that is no command fails at dispatch, when its object is cast.
    private static Func<ICommand> CommandFactory(Type commandType) =>
        typeof(BaseAsyncCommand).IsAssignableFrom(commandType)
            ? () => new AsyncCommandWrapper(commandType)
            : () => (ICommand)Activator.CreateInstance(commandType)!;

    // Proxies

    public void RegisterProxy(Type proxyType)
    {
        // Checked before anything is created, so a wrong type leaves no half-registered proxy.
        if (!typeof(BaseProxy).IsAssignableFrom(proxyType))
            throw new InvalidOperationException(ClassName.Of(proxyType) + "is not subclass of BaseProxy.");
        RegisterProxy((IProxy)Activator.CreateInstance(proxyType)!);
    }

    public void RegisterProxy<T>() where T : BaseProxy, new() => RegisterProxy(new T());

    /// <summary>
    /// Looks for the name of T itself: asking for a base class or an interface does not find a
    /// proxy registered under its own class name. An absent proxy gives null, and one of another
    /// type under that name makes the cast throw.
    /// </summary>
    public T? RetrieveProxy<T>() where T : class, IProxy => (T?)RetrieveProxy(ClassName.Of<T>());

    public IProxy? RemoveProxy<T>() where T : IProxy => RemoveProxy(ClassName.Of<T>());

    public bool HasProxy<T>() where T : IProxy => HasProxy(ClassName.Of<T>());

    // Mediators

    public override void RegisterMediator(IMediator mediator)
    {
        // Registration comes before the notification, so a receiver of MediatorRegistered can
        // already retrieve the mediator.
        base.RegisterMediator(mediator);
        SendNotification(NotificationStatics.MediatorRegistered, mediator);
    }

    public void RegisterMediator(Type mediatorType) => RegisterMediator((IMediator)Activator.CreateInstance(mediatorType)!);

    public void RegisterMediator<T>() where T : IMediator, new() => RegisterMediator(new T());

    public T? RetrieveMediator<T>() where T : class, IMediator => (T?)RetrieveMediator(ClassName.Of<T>());

    public override IMediator? RemoveMediator(string mediatorName)
    {
        var mediator = base.RemoveMediator(mediatorName);
        // Sent after the removal and whatever its outcome, so the body is null when no mediator
        // was removed and receivers must allow for that.
        SendNotification(NotificationStatics.MediatorRemoved, mediator);
        return mediator;
    }

    public IMediator? RemoveMediator(Type mediatorType) => RemoveMediator(ClassName.Of(mediatorType));

    public IMediator? RemoveMediator<T>() where T : IMediator => RemoveMediator(typeof(T));

    // Systems

    public void RegisterSystem(Type systemType, object? param = null) => systemManager.RegisterSystem(systemType, param);

    public void RegisterSystem(string systemName, object? param = null) => systemManager.RegisterSystem(systemName, param);

    public void RegisterSystem(ISystem system, object? param = null) => systemManager.RegisterSystem(system, param);

    public void RegisterSystem<T>(object? param = null) where T : ISystem => systemManager.RegisterSystem(typeof(T), param);

    public void RemoveSystem(Type systemType) => systemManager.RemoveSystem(systemType);

    public void RemoveSystem(string systemName) => systemManager.RemoveSystem(systemName);

    public void RemoveSystem<T>() where T : ISystem => systemManager.RemoveSystem(typeof(T));

    public ISystem? RetrieveSystem(string systemName) => systemManager.GetSystem(systemName);

    /// <summary>
    /// The cast throws if the system stored under this class name is not a T; an absent one gives
    /// null.
    /// </summary>
    public T? RetrieveSystem<T>() where T : class, ISystem => (T?)RetrieveSystem(ClassName.Of<T>());

    public bool HasSystem(string systemName) => systemManager.HasSystem(systemName);

    // Tear-down

    public void Dispose()
    {
        // Systems go first, while the mediators, proxies, commands and script host they may use
        // are still in place.
        systemManager.RemoveAll();
        ((AppView)view).RemoveAllMediators();
        ((AppModel)model).RemoveAllProxies();
        CommandController.RemoveAllCommands();
        // The script host has to outlive the proxies: ConfigProxy ends its custom config managers
        // in OnRemove, and scripts may have supplied those.
        ShutDownLua();
        DisposeUIManager();
        _sceneController.Dispose();
    }

    /// <summary>
    /// Does nothing when there is no facade, so it can be called twice in a row.
    /// </summary>
    public static void PurgeInstance()
    {
        if (instance is not AppFacade facade) return;
        // Tear-down runs before the singletons are cleared, so code called during it still gets
        // this facade from GetInstance instead of building a second one.
        facade.Dispose();
        instance = null;
        AppView.PurgeInstance();
        // A controller left in place would be handed to the next facade with its old commands map
        // and the old view, which it keeps for life.
        AppController.PurgeInstance();
        AppModel.PurgeInstance();
    }
}
