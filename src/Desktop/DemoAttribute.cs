namespace Desktop;

// Marks a boot as a demo that --demo NAME opens instead of the app. A demo is one class in one file:
// an IBoot with a public parameterless constructor and this attribute.
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class DemoAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
