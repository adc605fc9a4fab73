/*
 * Writes each registration, notification and removal to a list shared with the test, so that
 * several mediators can be compared in one sequence.
 */
using Mvc;

namespace Mvc.Tests;

public sealed class RecordingMediator(string name, List<string> log, params string[] interests) : Mediator(name)
{
    public Action<INotification>? OnHandle { get; set; }

    public override IList<string> ListNotificationInterests() => interests;

    public override void HandleNotification(INotification notification)
    {
        log.Add($"{MediatorName}:{notification.Name}");
        // Runs after the log entry, so whatever the hook causes is logged later.
        OnHandle?.Invoke(notification);
    }

    public override void OnRegister() => log.Add($"{MediatorName}:registered");
    public override void OnRemove() => log.Add($"{MediatorName}:removed");
}
