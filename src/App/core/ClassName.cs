// Registry keys are "Namespace.Class"; nested classes are joined with '.' too, as scripts and
// stored wiring spell them, not with the runtime's '+'.
public static class ClassName
{
    public static string Of(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    public static string Of<T>() => Of(typeof(T));
}
