/*
 * Carries one notification; observers receive the same object, so a change to Body or Type is seen
 * by those called later.
 */
namespace Mvc;

public class Notification(string name, object? body = null, string? type = null) : INotification
{
    public string Name { get; } = name;
    public object? Body { get; set; } = body;
    public string? Type { get; set; } = type;

    public override string ToString() => $"Notification Name: {Name} Body: {Body ?? "null"} Type: {Type ?? "null"}";
}
