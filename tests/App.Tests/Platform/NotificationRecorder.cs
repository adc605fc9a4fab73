using Mvc;

namespace App.Tests.Platform;

// Records the notifications of the names it was made with, body included.
public sealed class NotificationRecorder(params string[] names) : Mediator("NotificationRecorder")
{
    public List<(string name, object? body)> Seen { get; } = [];

    public override IList<string> ListNotificationInterests() => names;

    public override void HandleNotification(INotification notification) => Seen.Add((notification.Name, notification.Body));
}
