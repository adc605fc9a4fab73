// On a command class: a notification the command answers. On a mediator method: a notification it handles.
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, AllowMultiple = true, Inherited = false)]
public sealed class ReceiveNoti(string Noti) : Attribute
{
    public string Noti { get; } = Noti;
}
