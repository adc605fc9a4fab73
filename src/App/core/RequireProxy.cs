// On a system class: a proxy class the system brings; a kept proxy stays after the system goes.
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class RequireProxy(Type ProxyType, bool Keep = false) : Attribute
{
    public Type ProxyType { get; } = ProxyType;
    public bool Keep { get; } = Keep;
}
