/*
 * Supplies virtual methods, two of them overloads and one a constrained generic, each with an
 * override in Dog.
 */
namespace WeaverFixture;

public class Animal
{
    public virtual string Speak() => "...";

    public virtual string Greet(string name) => $"hello {name}";

    public virtual string Describe<T>(T thing, List<T> more) where T : IComparable<T> => $"animal {thing} and {more.Count} more";

    public virtual string Greet(string name, int times) => string.Concat(Enumerable.Repeat($"hello {name} ", times));
}
