/*
 * Maps each notification name to a list of named command factories and runs them when the view
 * delivers that notification. The first command for a name registers one observer with the view,
 * later ones only join the list, and removing the last one drops list and observer together.
 * HasCommand relies on this, since a name present in commandMap stands for at least one command.
 * The controller is a singleton until PurgeInstance clears it together with the view.
 */
using Engine;
using Mvc;

// Several named commands per notification, behind one observer per name in the view.
public class AppController : IController
{
    public sealed class CommandFunctionWithName(string commandName, Func<ICommand> commandFunc)
    {
        public string CommandName { get; } = commandName;
        public Func<ICommand> CommandFunc { get; } = commandFunc;
    }

    private static AppController? instance;
    protected readonly Dictionary<string, List<CommandFunctionWithName>> commandMap = [];
    protected readonly IView view;

    public AppController()
    {
        // The constructor fills instance itself, so a direct new counts as well as GetInstance,
        // and a second construction fails until PurgeInstance has run.
        if (instance != null) throw new InvalidOperationException("Controller Singleton already constructed!");
        instance = this;
        view = AppView.GetInstance(() => new AppView());
    }

    public static AppController GetInstance(Func<AppController> factory) => instance ??= factory();

    public static void PurgeInstance()
    {
        instance = null;
        AppView.PurgeInstance();
    }

    /// <summary>
    /// The form without a command name is refused, because entries are removed and looked up by
    /// that name.
    /// </summary>
    public virtual void RegisterCommand(string? notificationName, Func<ICommand> factory) =>
        throw new NotImplementedException("A command needs a command name.");

    public virtual void RegisterCommand(string? notificationName, string commandName, Func<ICommand> factory)
    {
        if (string.IsNullOrEmpty(notificationName))
        {
            Debug.LogError("RegisterCommand err : notificationName is null");
            return;
        }
        if (!commandMap.TryGetValue(notificationName, out var commands))
        {
            commandMap[notificationName] = commands = [];
            // The observer carries this controller as its context, and RemoveObserver needs the
            // same object to find it again.
            view.RegisterObserver(notificationName, new Observer(ExecuteCommand, this));
        }
        // Repeated command names are not rejected: one added twice runs twice per notification,
        // and a single RemoveCommand takes out both entries.
        commands.Add(new CommandFunctionWithName(commandName, factory));
    }

    // Runs over a copy: a command registered during this dispatch waits for the next one.
    public virtual void ExecuteCommand(INotification notification)
    {
        if (!commandMap.TryGetValue(notification.Name, out var commands)) return;
        // A command removed during this dispatch still runs in it, because the copy keeps its
        // entry. Each factory is called anew per dispatch, and an exception from one command keeps
        // the later ones from running.
        foreach (var command in commands.ToArray()) command.CommandFunc().Execute(notification);
    }

    public virtual void RemoveCommand(string? notificationName, string commandName)
    {
        if (string.IsNullOrEmpty(notificationName))
        {
            Debug.LogError("RemoveCommand err : notificationName is null");
            return;
        }
        if (!commandMap.TryGetValue(notificationName, out var commands)) return;
        // An unknown notification name has returned silently above; a known one without this
        // command name is logged as an error.
        if (commands.RemoveAll(c => c.CommandName == commandName) == 0)
        {
            Debug.LogError($"RemoveCommand failed! notificationName:{notificationName} commandName:{commandName}");
            return;
        }
        Debug.Log($"RemoveCommand succeeded! notificationName:{notificationName} commandName:{commandName}");
        // An empty list must not stay behind, or HasCommand would still report the name and the
        // view would keep its observer.
        if (commands.Count == 0) RemoveCommand(notificationName);
    }

    public virtual void RemoveCommand(string? notificationName)
    {
        if (string.IsNullOrEmpty(notificationName))
        {
            Debug.LogError("RemoveCommand err : notificationName is null");
            return;
        }
        if (commandMap.Remove(notificationName)) view.RemoveObserver(notificationName, this);
    }

    public virtual bool HasCommand(string? notificationName) =>
        notificationName != null && commandMap.ContainsKey(notificationName);

    public virtual bool HasCommand(string? notificationName, string commandName) =>
        notificationName != null && commandMap.TryGetValue(notificationName, out var commands) &&
        commands.Exists(c => c.CommandName == commandName);

    public void RemoveAllCommands()
    {
        Debug.Log("RemoveAllCommands");
        foreach (var name in commandMap.Keys.ToArray()) RemoveCommand(name);
    }
}
