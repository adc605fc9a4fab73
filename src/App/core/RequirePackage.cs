// Names a UI package a class uses; nothing reads it.
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class RequirePackage(string PackageName) : Attribute
{
    public string PackageName { get; } = PackageName;
}
