// On a system class: a command class the system brings while it is registered.
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class RequireCommand(Type CommandType) : Attribute
{
    public Type CommandType { get; } = CommandType;
}
