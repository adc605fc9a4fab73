namespace WeaverFixture;

public class Animal
{
    public virtual string Speak() => "...";

    public virtual string Greet(string name) => $"hello {name}";

    public virtual string Greet(string name, int times) => string.Concat(Enumerable.Repeat($"hello {name} ", times));
}
