/*
 * A message whose name is fixed but whose payload may change.
 */
namespace Mvc;

public interface INotification
{
    string Name { get; }
    object? Body { get; set; }
    string? Type { get; set; }
}
