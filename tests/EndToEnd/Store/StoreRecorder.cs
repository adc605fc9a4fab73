/*
 * Keeps the name and body of the notifications it was constructed to listen for, so a test can
 * clear the list, act, and check what followed.
 */
using Mvc;

namespace EndToEnd.Store;

// Records the named notifications with their bodies, in order.
public sealed class StoreRecorder(params string[] names) : Mediator("EndToEnd.StoreRecorder", null)
{
    public List<(string Name, object? Body)> Seen { get; } = [];

    public override IList<string> ListNotificationInterests() => names;

    public override void HandleNotification(INotification notification) => Seen.Add((notification.Name, notification.Body));

    public int Count(string name) => Seen.Count(s => s.Name == name);
}
