/*
 * Overrides all four virtual methods of Animal, with Describe's type parameter renamed, and
 * ToString from object as well.
 */
namespace WeaverFixture;

public class Dog : Animal
{
    public override string Speak() => "woof";

    public override string Greet(string name) => $"woof {name}";

    public override string Greet(string name, int times) => "woof";

    public override string Describe<TThing>(TThing thing, List<TThing> more) => "dog";

    public override string ToString() => "a dog";
}
